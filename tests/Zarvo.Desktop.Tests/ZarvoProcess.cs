using System.Diagnostics;

namespace Zarvo.Desktop.Tests;

/// <summary>Runs the built game executable (copied next to this test assembly) and collects what it printed.</summary>
public static class ZarvoProcess
{
    /// <summary>What the run printed; <paramref name="Elapsed"/> is the wall time from before the start to after the exit.</summary>
    public sealed record Result(int ExitCode, string Output, string Error, TimeSpan Elapsed = default);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Zarvo.dll");

    /// <summary>What GLFW prints when the X server turned its connection away; the window then cannot open.</summary>
    public const string DisplayRefused = "GLFW: Failed to initialize GLFW";

    /// <summary>
    /// Runs the game to its end. The virtual screen of a busy machine now and then refuses a connection (a few in a
    /// hundred; the next try a moment later gets in), and raylib then crashes inside its window set-up: such a start
    /// is made again, up to three times. Anything else the game does is the result.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool withoutDisplay = false, int timeoutSeconds = 120)
    {
        var list = args.ToList();
        for (var attempt = 1; ; attempt++)
        {
            var result = RunOnce(list, withoutDisplay, timeoutSeconds);
            if (attempt == 3 || !WindowRefused(result)) return result;
            Thread.Sleep(200);
        }
    }

    /// <summary>The start died because the display turned the window's connection away.</summary>
    public static bool WindowRefused(Result result) =>
        result.ExitCode == 139 && result.Output.Contains(DisplayRefused, StringComparison.Ordinal);

    private static Result RunOnce(List<string> args, bool withoutDisplay, int timeoutSeconds)
    {
        Assert.True(File.Exists(Executable), $"The game is not built next to the tests: {Executable}");
        return RunFile("dotnet", [Executable, .. args], withoutDisplay, timeoutSeconds);
    }

    /// <summary>Runs <paramref name="file"/> (another build of the game) as <see cref="Run"/> runs the built one.</summary>
    public static Result RunFile(string file, IEnumerable<string> args, bool withoutDisplay = false, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Zarvo {string.Join(' ', args)} did not finish within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        clock.Stop();
        return new Result(process.ExitCode, output.Result, error.Result, clock.Elapsed);
    }
}
