using System.Diagnostics;
using Raylib_cs;
using Zarvo.Engine;
using Zarvo.Game.Settings;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// The game window: portrait 540 by 960 logical pixels at first (then the size and place it had at the last quit,
/// fitted to the monitors there are), resizable, its frame rate held as the settings say (or as many frames as the
/// machine draws, when uncapped), laid out in logical pixels on high-density displays. Escape does not close it
/// (the game uses Escape); the window's close button does. F11 toggles borderless full screen, as the setting does.
/// </summary>
internal sealed class RaylibWindow : IDisposable
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Zarvo";
    public const int MinWidth = StartWidth / 2;
    public const int MinHeight = StartHeight / 2;

    private bool _open;
    private PixelRect _windowed;

    /// <summary>Holds the frame rate (raylib's own cap is off); the settings set its rate.</summary>
    public FramePacer Pacer { get; } = new();

    private RaylibWindow()
    {
    }

    /// <summary>Opens the window, or returns null with the reason (no display). It does not touch <see cref="Screen"/>.</summary>
    /// <param name="uncapped">No vsync and no frame cap, so frame times show the work and not the wait.</param>
    /// <param name="kept">The window's place at the last quit, if any.</param>
    /// <param name="size">A size that overrides the kept one (the command line).</param>
    public static RaylibWindow? Open(out string? problem, bool uncapped = false, PixelRect? kept = null, (int Width, int Height)? size = null)
    {
        problem = null;
        // raylib's GLFW speaks X11 on Linux (Wayland desktops provide it through XWayland).
        X11DisplayProbe.Hold? display = null;
        if (OperatingSystem.IsLinux() && X11DisplayProbe.Problem(out display) is { } missing)
        {
            problem = $"no display: {missing}, try --headless or xvfb-run";
            return null;
        }
        // Held until raylib has its own connection.
        using var held = display;
        NativeLog.Install();
        // No multisampling: every picture brings its own soft edge (painted with coverage, drawn filtered), so 4x
        // samples changed nothing to see, while under software GL they cost more than the whole scene's drawing
        // (1080p: 9.5 ms a frame for the clear and the resolve alone, 2.4 ms without).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        SetConfigFlags(uncapped ? flags : flags | ConfigFlags.VSyncHint);
        var first = size ?? (kept is { } k ? (k.Width, k.Height) : (StartWidth, StartHeight));
        InitWindow(first.Width, first.Height, Title);
        if (!IsWindowReady())
        {
            problem = "no display: the window could not be opened, try --headless or xvfb-run";
            return null;
        }
        // raylib holds no rate ("0"): the pacer does, at 60 until the settings set the cap they keep right after.
        SetTargetFPS(0);
        SetWindowMinSize(MinWidth, MinHeight);
        SetExitKey(KeyboardKey.Null);
        var window = new RaylibWindow { _open = true };
        window.Pacer.Rate = uncapped ? 0 : 60;
        // Screen is left alone here: the scene may be building on another thread and reading it. The caller copies
        // the window's size over with UpdateScreen once nothing else reads it.
        window.Place(kept, size);
        return window;
    }

    /// <summary>
    /// The window's place and size as a plain window: read now when it is one, else as last seen (before it went
    /// full screen or lost the focus); what the next launch opens at.
    /// </summary>
    public PixelRect WindowedPlace
    {
        get
        {
            NoteWindowedPlace();
            return _windowed;
        }
    }

    // Monitors are only known once the window is open, so it is moved onto one after.
    private void Place(PixelRect? kept, (int Width, int Height)? size)
    {
        var monitors = new List<PixelRect>();
        for (var m = 0; m < GetMonitorCount(); m++)
        {
            var at = GetMonitorPosition(m);
            monitors.Add(new PixelRect((int)at.X, (int)at.Y, GetMonitorWidth(m), GetMonitorHeight(m)));
        }
        var place = WindowPlacement.Fit(kept, size, (StartWidth, StartHeight), (MinWidth, MinHeight), monitors);
        var monitorText = string.Join(", ", monitors.Select(static m => $"{m.X},{m.Y} {m.Width}x{m.Height}"));
        Log.Info($"The window opens at {place.X},{place.Y} {place.Width}x{place.Height}"
            + (kept is { } was ? $" (kept: {was.X},{was.Y} {was.Width}x{was.Height})" : "") + $" on the monitors {monitorText}");
        SetWindowSize(place.Width, place.Height);
        SetWindowPosition(place.X, place.Y);
        _windowed = place;
    }

    /// <summary>
    /// Notes the place while the window is a plain one. Asked at the moments it may be about to change state (full
    /// screen on, the focus lost) and at quit, not every frame: the window's position is a round trip to the display.
    /// </summary>
    public void NoteWindowedPlace()
    {
        if (IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowState(ConfigFlags.FullscreenMode) || IsWindowMinimized()) return;
        var at = GetWindowPosition();
        var place = new PixelRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
        if (place.Width > 0 && place.Height > 0) _windowed = place;
    }

    /// <summary>Copies the window's logical size and pixel density to <see cref="Screen"/>.</summary>
    public void UpdateScreen()
    {
        Screen.Width = Math.Max(1, GetScreenWidth());
        Screen.Height = Math.Max(1, GetScreenHeight());
        var scale = GetWindowScaleDPI().X;
        Screen.Scale = float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or <paramref name="frameLimit"/> frames have
    /// run. Each frame gets the real time since the last one; the first frame's real time already counts what the
    /// process did before it (see <see cref="Time.SetStartupOffset"/>).
    /// </summary>
    /// <param name="stats">Takes each frame's time and draw counts when given.</param>
    public void Run(Scene scene, int? frameLimit, WindowFrameStats? stats = null)
    {
        Time.SetStartupOffset(LaunchClock.SinceProcessStart.TotalSeconds);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        // The host has told the scene it starts focused; a window that is not gets told on the first frame.
        bool focused = true;
        bool minimised = IsWindowMinimized();
        var frames = 0;
        while (!WindowShouldClose() && !Application.QuitRequested && (frameLimit is null || frames < frameLimit))
        {
            UpdateScreen();
            bool nowFocused = IsWindowFocused();
            if (nowFocused != focused)
            {
                // Minimising takes the focus first: the place is still the plain window's.
                if (!nowFocused) NoteWindowedPlace();
                focused = nowFocused;
                scene.NotifyFocus(focused);
            }
            bool nowMinimised = IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                scene.NotifyPause(minimised);
            }
            var now = clock.Elapsed;
            var dt = (float)(now - last).TotalSeconds;
            last = now;

            var begin = Stopwatch.GetTimestamp();
            BeginDrawing();
            scene.Tick(dt);
            // Input for the next frame is gathered here.
            EndDrawing();
            Pacer.Wait();
            stats?.Add(Stopwatch.GetTimestamp() - begin);
            if (++frames == 1) LaunchClock.LogFirstFrame();
            // Through the setting, so it is kept and the settings screen shows it.
            if (Input.GetKeyDown(Key.F11)) GameSettings.FullScreen = !GameSettings.FullScreen;
        }
        if (stats is not null) Log.Info(stats.Describe());
    }

    /// <summary>
    /// A small window that shows one message until it is closed, a key or button is pressed, the game is asked to
    /// stop, or <paramref name="frameLimit"/> frames (else 20 s) have passed. Without a display it shows nothing.
    /// </summary>
    public static void ShowNotice(string message, int? frameLimit)
    {
        X11DisplayProbe.Hold? display = null;
        if (OperatingSystem.IsLinux() && X11DisplayProbe.Problem(out display) is not null) return;
        using var held = display;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.VSyncHint);
        InitWindow(StartWidth, StartHeight / 3, Title);
        if (!IsWindowReady()) return;
        SetTargetFPS(60);
        var lines = Wrap(message, 44);
        for (var frame = 0; !WindowShouldClose() && !Application.QuitRequested && frame < (frameLimit ?? 20 * 60); frame++)
        {
            if (frame > 30 && (GetKeyPressed() != 0 || IsMouseButtonPressed(Raylib_cs.MouseButton.Left))) break;
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(24, 28, 40, 255));
            for (var i = 0; i < lines.Count; i++) DrawText(lines[i], 20, 24 + i * 26, 20, Raylib_cs.Color.RayWhite);
            DrawText("Press any key to close.", 20, StartHeight / 3 - 36, 16, Raylib_cs.Color.LightGray);
            EndDrawing();
        }
        CloseWindow();
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        CloseWindow();
    }
}
