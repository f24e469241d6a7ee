using System.Diagnostics;

namespace Zarvo.Desktop.Tests;

/// <summary>Runs the built game executable (copied next to this test assembly) and collects what it printed.</summary>
public static class ZarvoProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Zarvo.dll");

    public static Result Run(IEnumerable<string> args, bool withoutDisplay = false, int timeoutSeconds = 120)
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
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Zarvo {string.Join(' ', args)} did not finish within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
