using System.Diagnostics;

namespace Zarvo.Desktop.Tests;

/// <summary>Runs the built game executable (copied next to this test assembly) and collects what it printed.</summary>
public static class ZarvoProcess
{
    /// <summary>What the run printed; <paramref name="Elapsed"/> is the wall time from before the start to after the exit.</summary>
    public sealed record Result(int ExitCode, string Output, string Error, TimeSpan Elapsed = default);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Zarvo.dll");

    public static Result Run(IEnumerable<string> args, bool withoutDisplay = false, int timeoutSeconds = 120)
    {
        Assert.True(File.Exists(Executable), $"The game is not built next to the tests: {Executable}");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Executable);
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
