using System.Diagnostics;
using System.Globalization;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>The game started in the background on a data folder, for tests that act on it while it runs.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _error;
    private readonly string _dataDir;

    public RunningGame(string dataDir, params string[] args)
    {
        _dataDir = dataDir;
        var start = StartWithStopSignals();
        start.ArgumentList.Add(ZarvoProcess.Executable);
        foreach (var a in args.Concat(["--data-dir", dataDir])) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _error = _process.StandardError.ReadToEndAsync();
        _ = _process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>
    /// Starts `dotnet` with the stop signals at their defaults. A test run started in the background (a CI job, a
    /// shell's &amp;) ignores SIGINT, children inherit that, and the game rightly leaves an ignored signal alone; the
    /// tests that send it need it to arrive. `env` execs in place, so the process id is the game's.
    /// </summary>
    public static ProcessStartInfo StartWithStopSignals()
    {
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=INT,HUP,TERM", "dotnet" }) start.ArgumentList.Add(a);
        return start;
    }

    public int Id => _process.Id;

    public string Log => File.Exists(Path.Combine(_dataDir, "zarvo.log")) ? File.ReadAllText(Path.Combine(_dataDir, "zarvo.log")) : "";

    /// <summary>Waits (generously) until the log holds <paramref name="text"/>.</summary>
    public void WaitForLog(string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!Log.Contains(text, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline && !_process.HasExited, $"the game did not log \"{text}\" (exited: {_process.HasExited})\n{Log}");
            Thread.Sleep(50);
        }
    }

    public void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The exit code and what went to standard error, once it has ended within <paramref name="seconds"/>.</summary>
    public (int Code, string Error) WaitForExit(double seconds)
    {
        Assert.True(_process.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the game did not end within {seconds} s");
        _process.WaitForExit();
        return (_process.ExitCode, _error.GetAwaiter().GetResult());
    }

    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
