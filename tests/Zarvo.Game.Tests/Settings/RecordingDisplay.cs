using Zarvo.Game.Settings;

namespace Zarvo.Game.Tests.Settings;

/// <summary>Stands in for the window, which headless tests have not: keeps what the settings last asked of it.</summary>
public sealed class RecordingDisplay : IDisplayControl
{
    public bool IsFullScreen { get; private set; }

    public FrameCap? Cap { get; private set; }

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;

    public void SetFrameCap(FrameCap cap) => Cap = cap;
}
