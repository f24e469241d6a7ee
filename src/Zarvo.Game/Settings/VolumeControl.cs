namespace Zarvo.Game.Settings;

/// <summary>
/// The one place the settings' volumes leave the game. Keeps the last values it was given, so whatever plays
/// sound later can read them.
/// </summary>
public sealed class VolumeControl
{
    public float Effects { get; private set; } = GameSettings.DefaultEffectsVolume;

    public float Music { get; private set; } = GameSettings.DefaultMusicVolume;

    public bool Muted { get; private set; }

    /// <summary>Called whenever a volume or the mute changes, and once when the settings are loaded.</summary>
    public void Apply(float effects, float music, bool muted)
    {
        Effects = effects;
        Music = music;
        Muted = muted;
    }
}
