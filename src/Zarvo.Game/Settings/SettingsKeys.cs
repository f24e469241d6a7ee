namespace Zarvo.Game.Settings;

/// <summary>
/// Where the settings live in the preferences store. They all start with <see cref="Prefix"/>, which no other key of
/// the game uses, so a reset of the progress can keep them by their prefix alone.
/// </summary>
public static class SettingsKeys
{
    public const string Prefix = "Settings.";

    public const string EffectsVolume = Prefix + "EffectsVolume";
    public const string MusicVolume = Prefix + "MusicVolume";
    public const string Muted = Prefix + "Muted";
    public const string FullScreen = Prefix + "FullScreen";
    public const string FrameCap = Prefix + "FrameCap";
    public const string ReducedMotion = Prefix + "ReducedMotion";
    public const string ShowFrameRate = Prefix + "ShowFrameRate";

    // The window's place when it is not full screen, kept by the desktop host.
    public const string WindowX = Prefix + "Window.X";
    public const string WindowY = Prefix + "Window.Y";
    public const string WindowWidth = Prefix + "Window.Width";
    public const string WindowHeight = Prefix + "Window.Height";
}
