using Zarvo.Engine;

namespace Zarvo.Game.Settings;

/// <summary>
/// Loads the settings from the store when the scene is built (before its first frame) and applies them; the
/// desktop host has loaded them once already, before the window opened.
/// </summary>
public sealed class SettingsLoader : Behaviour
{
    protected override void Awake() => GameSettings.Load();
}
