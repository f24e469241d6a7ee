namespace Zarvo.Game.Settings;

/// <summary>How the window holds its frame rate.</summary>
public enum FrameCap
{
    /// <summary>In step with the display's refresh.</summary>
    VSync,
    Fps60,
    Fps120,

    /// <summary>As fast as frames are drawn.</summary>
    Uncapped,
}
