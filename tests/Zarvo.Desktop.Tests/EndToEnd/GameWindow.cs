using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Zarvo.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game in a window on the test display, driven from outside as a person would: pointer presses through
/// xdotool, pictures of the window through xwd, and a close through the window's close message.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output;

    private GameWindow(Process process, string id, StringBuilder output)
    {
        _process = process;
        Id = id;
        _output = output;
    }

    /// <summary>The X window id, as xdotool and xwd take it.</summary>
    public string Id { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>The game's process id, for signals.</summary>
    public int ProcessId => _process.Id;

    /// <summary>What the game printed so far, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>
    /// Starts the game and waits for its window. A start that dies because the display turned the window's connection
    /// away (see <see cref="ZarvoProcess.DisplayRefused"/>) is made again, up to three times.
    /// </summary>
    public static GameWindow Start(IEnumerable<string> args, TimeSpan timeout)
    {
        var list = args.ToList();
        for (var attempt = 1; ; attempt++)
        {
            var window = TryStart(list, timeout, out var refused);
            if (window is not null) return window;
            Assert.True(attempt < 3, $"The display refused the game's window three times: {refused}");
            Thread.Sleep(200);
        }
    }

    private static GameWindow? TryStart(List<string> args, TimeSpan timeout, out string refused)
    {
        refused = "";
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The end-to-end test opens a real window and needs an X display: run the tests under xvfb-run -a.");
        Assert.True(File.Exists(ZarvoProcess.Executable), $"The game is not built next to the tests: {ZarvoProcess.Executable}");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(ZarvoProcess.Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var output = new StringBuilder();
        void Collect(object? _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
        }
        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (process.HasExited)
            {
                process.WaitForExit();
                string text;
                lock (output) text = output.ToString();
                if (process.ExitCode == 139 && text.Contains(ZarvoProcess.DisplayRefused, StringComparison.Ordinal))
                {
                    refused = text;
                    return null;
                }
                Assert.Fail($"The game exited with {process.ExitCode} before its window appeared: {output}");
            }
            // The pid search finds the game's own window even if another Zarvo runs on the display; only a mapped
            // window can be pictured and clicked.
            var (code, found, _) = Tool.Run("xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString(), "--name", "^Zarvo$");
            var id = Encoding.ASCII.GetString(found).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null)
                return new GameWindow(process, id, output);
            Thread.Sleep(100);
        }
        process.Kill(entireProcessTree: true);
        Assert.Fail($"No window named Zarvo appeared for the game (pid {process.Id}) within {timeout.TotalSeconds} s: {output}");
        return null!;
    }

    /// <summary>A picture of the window as it is on the display now.</summary>
    public XwdImage Capture()
    {
        var (code, dump, error) = Tool.Run("xwd", "-id", Id, "-silent");
        Assert.True(code == 0, $"xwd could not take a picture of window {Id} (exit {code}): {error}");
        return XwdImage.Parse(dump);
    }

    /// <summary>Moves the pointer over the window's point (logical pixels from its top left) without pressing.</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", Id, x.ToString(), y.ToString());

    /// <summary>
    /// Presses and releases the left button at a point of the window. The button is held for a while: the game
    /// samples input once a frame and misses a press released within the same frame, and a software-drawn frame
    /// on a busy machine can be slow.
    /// </summary>
    public void Click(int x, int y) => Xdotool("mousemove", "--window", Id, x.ToString(), y.ToString(), "mousedown", "1", "sleep", Hold, "mouseup", "1");

    private const string Hold = "0.15";

    /// <summary>
    /// Gives the window another size, as a person dragging its corner does; the game follows on its next frame. It is
    /// moved to the display's corner first, so the display's edge does not cut the new size short.
    /// </summary>
    public void Resize(int width, int height) => Xdotool("windowmove", "--sync", Id, "0", "0", "windowsize", Id, width.ToString(), height.ToString());

    /// <summary>Presses and releases a key (an X key name such as Escape or Return) in the window, held like a press.</summary>
    public void Key(string name) => Xdotool("windowfocus", "--sync", Id, "keydown", name, "sleep", Hold, "keyup", name);

    /// <summary>
    /// Starts a press and release where the pointer is, without waiting for the release; the returned process
    /// ends when the button is up again.
    /// </summary>
    public Process TapInBackground()
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "mousedown", "1", "sleep", Hold, "mouseup", "1" }) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>Asks the window to close, as the window manager's close button does, and waits for the game to exit.</summary>
    public int Close(TimeSpan timeout)
    {
        X11.SendDeleteWindow(ulong.Parse(Id));
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds} s of its window being closed: {Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    private static void Xdotool(params string[] args)
    {
        var (code, _, error) = Tool.Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed (exit {code}): {error}");
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    /// <summary>Runs a command-line tool of the display and returns its exit code, output bytes and error text.</summary>
    private static class Tool
    {
        public static (int Code, byte[] Output, string Error) Run(string file, params string[] args)
        {
            var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException($"'{file}' is needed to drive the game's window ({e.Message}); .ci/run installs it.", e);
            }
            using (process)
            {
                using var output = new MemoryStream();
                var error = process.StandardError.ReadToEndAsync();
                process.StandardOutput.BaseStream.CopyTo(output);
                if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
                {
                    process.Kill();
                    return (-1, [], $"{file} did not finish within 20 s");
                }
                return (process.ExitCode, output.ToArray(), error.Result);
            }
        }
    }

    /// <summary>The one X call no command-line tool here makes: the close request a window manager sends.</summary>
    private static class X11
    {
        private const string Lib = "libX11.so.6";
        private const int ClientMessage = 33;

        [DllImport(Lib)]
        private static extern nint XOpenDisplay(string? name);

        [DllImport(Lib)]
        private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

        [DllImport(Lib)]
        private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, nint[] xevent);

        [DllImport(Lib)]
        private static extern int XFlush(nint display);

        [DllImport(Lib)]
        private static extern int XCloseDisplay(nint display);

        public static void SendDeleteWindow(ulong window)
        {
            var display = XOpenDisplay(null);
            Assert.True(display != 0, "Could not open the X display to close the game's window.");
            try
            {
                // An XClientMessageEvent in the 24 longs of an XEvent: type, serial, send_event, display, window,
                // message_type, format, then the data: WM_DELETE_WINDOW and the time (CurrentTime).
                var e = new nint[24];
                e[0] = ClientMessage;
                e[4] = (nint)window;
                e[5] = (nint)XInternAtom(display, "WM_PROTOCOLS", 0);
                e[6] = 32;
                e[7] = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0);
                Assert.True(XSendEvent(display, (nuint)window, 0, 0, e) != 0, "The close message could not be sent to the game's window.");
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }
}
