using System.Diagnostics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>
/// The game killed outright at any moment leaves a preferences file that the next launch reads whole; one asked to
/// stop by a signal quits as from its window.
/// </summary>
public sealed partial class KilledProcessTests
{
    private static void StartAndKill(string dataDir, int afterMilliseconds)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(ZarvoProcess.Executable);
        foreach (var a in new[] { "--headless", "--frames", "100000000", "--seed", "3", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        Thread.Sleep(afterMilliseconds);
        // SIGKILL: no quit notification, no chance to finish a write.
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    [Fact]
    public void A_kill_during_start_up_or_play_never_damages_the_store()
    {
        using var temp = new TempFolder();
        var first = ZarvoProcess.Run(["--headless", "--frames", "30", "--data-dir", temp.Path]);
        Assert.Equal(0, first.ExitCode);
        var launches = PreferencesStore.Open(temp["prefs.txt"]).GetInt("SessionIndex");
        Assert.Equal(1, launches);

        foreach (var delay in new[] { 150, 400, 700, 1000, 1300, 1600, 2200 })
        {
            StartAndKill(temp.Path, delay);
            using var log = new CapturingLogSink();
            var store = PreferencesStore.Open(temp["prefs.txt"]);
            // Other tests run beside this one and log too: only this file's lines count.
            Assert.DoesNotContain(log.Errors, e => e.Contains(temp.Path, StringComparison.Ordinal));
            var now = store.GetInt("SessionIndex");
            // Either the launch's save made it whole or it did not happen; the count never goes back.
            Assert.InRange(now, launches, launches + 1);
            Assert.Equal("Classic", store.GetString("SelectedBall"));
            launches = now;
        }
        Assert.Empty(Directory.GetFiles(temp.Path, "prefs.txt.damaged-*"));
    }

    [Fact]
    public void A_kill_in_the_middle_of_a_save_loses_nothing_the_next_launch_reads()
    {
        using var temp = new TempFolder();
        Assert.Equal(0, ZarvoProcess.Run(["--headless", "--frames", "30", "--data-dir", temp.Path]).ExitCode);
        var launches = PreferencesStore.Open(temp["prefs.txt"]).GetInt("SessionIndex");

        // Each launch saves its count at once. The moment its temporary copy appears the game is frozen; when that
        // copy is still there, the save is under way, and the kill lands in the middle of it. A save can finish
        // before the freeze does, so the game is launched again until one kill has landed mid-save.
        var landed = 0;
        for (var attempt = 0; attempt < 20 && landed == 0; attempt++)
        {
            if (StartAndKillInSave(temp.Path)) landed++;
            using var log = new CapturingLogSink();
            var store = PreferencesStore.Open(temp["prefs.txt"]);
            Assert.DoesNotContain(log.Errors, e => e.Contains(temp.Path, StringComparison.Ordinal));
            var now = store.GetInt("SessionIndex");
            Assert.InRange(now, launches, launches + 1);
            Assert.Equal("Classic", store.GetString("SelectedBall"));
            launches = now;
        }
        Assert.True(landed == 1, "no kill landed during a save in 20 launches");
        Assert.Empty(Directory.GetFiles(temp.Path, "prefs.txt.damaged-*"));
    }

    // Starts the game, freezes it the moment its save's temporary copy appears and kills it; true when the copy was
    // still there, so the kill came in the middle of the save.
    private static bool StartAndKillInSave(string dataDir)
    {
        using var watcher = new FileSystemWatcher(dataDir, "prefs.txt.tmp");
        using var created = new ManualResetEventSlim();
        var start = RunningGame.StartWithStopSignals();
        start.ArgumentList.Add(ZarvoProcess.Executable);
        foreach (var a in new[] { "--headless", "--frames", "100000000", "--seed", "3", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        Process? process = null;
        watcher.Created += (_, _) =>
        {
            // Straight from this thread, with no process to start: the save is a matter of milliseconds.
            if (process is not null) _ = SendSignal(process.Id, SigStop);
            created.Set();
        };
        watcher.EnableRaisingEvents = true;
        using (process = Process.Start(start)!)
        {
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var saw = created.Wait(TimeSpan.FromSeconds(120));
            var midSave = saw && File.Exists(Path.Combine(dataDir, "prefs.txt.tmp"));
            // SIGKILL: no quit notification, no chance to finish the write.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return midSave;
        }
    }

    private const int SigStop = 19;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    [InlineData("HUP", "SIGHUP")]
    public async Task A_stop_signal_quits_the_game_the_way_its_window_does(string signal, string logged)
    {
        using var temp = new TempFolder();
        var start = RunningGame.StartWithStopSignals();
        start.ArgumentList.Add(ZarvoProcess.Executable);
        foreach (var a in new[] { "--headless", "--autoplay", "--frames", "100000000", "--seed", "3", "--data-dir", temp.Path }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        // In play: the first frame is done, so the launch has been reported to the analytics; a slow machine only
        // makes the wait longer.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (!File.Exists(temp["zarvo.log"]) || !ReadShared(temp["zarvo.log"]).Contains("Launch: first frame complete", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline && !process.HasExited, "the game did not start");
            Thread.Sleep(50);
        }
        using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not stop");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {await error}");
        var log = File.ReadAllText(temp["zarvo.log"]);
        Assert.Contains($"Stopped by {logged}; the game quit as from its window", log);
        Assert.Contains("frames headless", log);
        // What the quit writes: the session's analytics hits.
        Assert.True(File.Exists(temp["analytics.jsonl"]) && new FileInfo(temp["analytics.jsonl"]).Length > 0, "no analytics written at the quit");
    }

    // The log as it is now, while the game still has it open for writing.
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
