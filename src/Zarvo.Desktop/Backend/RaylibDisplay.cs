using Raylib_cs;
using Zarvo.Engine;
using Zarvo.Game.Settings;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Full screen and the frame cap for the settings, on raylib's window. Full screen is borderless over the monitor,
/// so leaving it gives back the window's place and size. A run with --uncapped keeps no cap whatever the setting.
/// </summary>
internal sealed class RaylibDisplay : IDisplayControl
{
    /// <summary>The cap of the vsync setting where the monitor's refresh rate is not known (it reads 0).</summary>
    public const int FallbackRefreshRate = 60;

    private readonly bool _uncapped;
    private readonly Action? _beforeFullScreen;
    private readonly FramePacer _pacer;

    /// <param name="pacer">The window's pacer, which holds the cap.</param>
    /// <param name="beforeFullScreen">Called right before the window goes full screen (it notes the window's place).</param>
    public RaylibDisplay(bool uncapped, FramePacer pacer, Action? beforeFullScreen = null)
    {
        _uncapped = uncapped;
        _pacer = pacer;
        _beforeFullScreen = beforeFullScreen;
    }

    public bool IsFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool fullScreen)
    {
        if (IsFullScreen == fullScreen) return;
        if (fullScreen) _beforeFullScreen?.Invoke();
        ToggleBorderlessWindowed();
        Log.Info(fullScreen ? "Full screen" : "Windowed");
    }

    public void SetFrameCap(FrameCap cap)
    {
        if (_uncapped) cap = FrameCap.Uncapped;
        if (cap == FrameCap.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        var refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        // Vsync holds the rate where the display does; the cap stands in where it does not (no display clock).
        _pacer.Rate = cap switch
        {
            FrameCap.VSync => refresh > 0 ? refresh : FallbackRefreshRate,
            FrameCap.Fps60 => 60,
            FrameCap.Fps120 => 120,
            _ => 0,
        };
    }
}
