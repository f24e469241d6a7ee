namespace Zarvo.Game.Settings;

/// <summary>What the settings ask of the window; the desktop host provides it, and headless runs have none.</summary>
public interface IDisplayControl
{
    /// <summary>The window covers its monitor now.</summary>
    bool IsFullScreen { get; }

    void SetFullScreen(bool fullScreen);

    void SetFrameCap(FrameCap cap);
}
