using System.Diagnostics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>The game killed outright at any moment leaves a preferences file that the next launch reads whole.</summary>
public sealed class KilledProcessTests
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
            Assert.Empty(log.Errors);
            var now = store.GetInt("SessionIndex");
            // Either the launch's save made it whole or it did not happen; the count never goes back.
            Assert.InRange(now, launches, launches + 1);
            Assert.Equal("Classic", store.GetString("SelectedBall"));
            launches = now;
        }
        Assert.Empty(Directory.GetFiles(temp.Path, "prefs.txt.damaged-*"));
    }
}
