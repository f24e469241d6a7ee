using System.Diagnostics;
using Raylib_cs;
using Zarvo.Engine;
using static Raylib_cs.Raylib;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// The game window: portrait 540 by 960 logical pixels at start, resizable, vsync and 60 frames a second (or
/// as many as the machine draws, when uncapped), laid out in logical pixels on high-density displays. Escape does not close it (the game uses Escape);
/// the window's close button does. F11 toggles borderless full screen.
/// </summary>
internal sealed class RaylibWindow : IDisposable
{
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const string Title = "Zarvo";

    private bool _open;

    private RaylibWindow()
    {
    }

    /// <summary>Opens the window, or returns null with the reason (no display). It does not touch <see cref="Screen"/>.</summary>
    /// <param name="uncapped">No vsync and no frame cap, so frame times show the work and not the wait.</param>
    public static RaylibWindow? Open(out string? problem, bool uncapped = false)
    {
        problem = null;
        // raylib's GLFW speaks X11 on Linux (Wayland desktops provide it through XWayland).
        if (OperatingSystem.IsLinux() && X11DisplayProbe.Problem() is { } missing)
        {
            problem = $"no display: {missing}, try --headless or xvfb-run";
            return null;
        }
        NativeLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        SetConfigFlags(uncapped ? flags : flags | ConfigFlags.VSyncHint);
        InitWindow(StartWidth, StartHeight, Title);
        if (!IsWindowReady())
        {
            problem = "no display: the window could not be opened, try --headless or xvfb-run";
            return null;
        }
        // 0 is raylib's "no limit".
        SetTargetFPS(uncapped ? 0 : 60);
        SetWindowMinSize(StartWidth / 2, StartHeight / 2);
        SetExitKey(KeyboardKey.Null);
        // Screen is left alone here: the scene may be building on another thread and reading it. The caller copies
        // the window's size over with UpdateScreen once nothing else reads it.
        return new RaylibWindow { _open = true };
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
            // Input for the next frame is gathered here, and the frame rate is held.
            EndDrawing();
            stats?.Add(Stopwatch.GetTimestamp() - begin);
            if (++frames == 1) LaunchClock.LogFirstFrame();
            if (Input.GetKeyDown(Key.F11)) ToggleBorderlessWindowed();
        }
        if (stats is not null) Log.Info(stats.Describe());
    }

    /// <summary>
    /// A small window that shows one message until it is closed, a key or button is pressed, the game is asked to
    /// stop, or <paramref name="frameLimit"/> frames (else 20 s) have passed. Without a display it shows nothing.
    /// </summary>
    public static void ShowNotice(string message, int? frameLimit)
    {
        if (OperatingSystem.IsLinux() && X11DisplayProbe.Problem() is not null) return;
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
