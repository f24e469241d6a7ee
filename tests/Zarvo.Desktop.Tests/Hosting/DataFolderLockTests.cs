using System.Globalization;
using Zarvo.Desktop.Tests.Faults;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>One game per data folder: a second copy says so and leaves; a killed first copy does not keep the next out.</summary>
[Collection(Backend.InProcessWindow.Name)]
public sealed class DataFolderLockTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_in_one_line_and_leaves_everything_as_it_was()
    {
        using var temp = new TempFolder();
        using var first = new RunningGame(temp.Path, "--headless", "--autoplay", "--frames", "100000000", "--seed", "3",
            "--time-server", LoopbackServer.RefusingUrl(), "--analytics-url", LoopbackServer.RefusingUrl());
        first.WaitForLog("first frame complete");
        var launches = StoredProfile.Read(temp["prefs.txt"]).SessionIndex;

        List<ZarvoProcess.Result> seconds = [ZarvoProcess.Run(["--headless", "--frames", "60", "--data-dir", temp.Path])];
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test also starts the second copy in a window and needs an X display: run the tests under xvfb-run -a.");
        var windowed = ZarvoProcess.Run(["--frames", "30", "--data-dir", temp.Path]);
        // raylib's window start has crashed once on a display loaded by many windows (exit 139, a SIGSEGV inside it,
        // after the line was written); one more try keeps this test about the lock.
        if (windowed.ExitCode == 139) windowed = ZarvoProcess.Run(["--frames", "30", "--data-dir", temp.Path]);
        seconds.Add(windowed);

        foreach (var second in seconds)
        {
            Assert.True(second.ExitCode == 3, $"exit {second.ExitCode}: {second.Error}");
            var line = Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"another copy of Zarvo (process {first.Id.ToString(CultureInfo.InvariantCulture)}) is using the data folder {temp.Path}", line);
        }
        // Neither copy started: no launch counted, nothing logged (the first copy is still writing its own files).
        Assert.Equal(launches, StoredProfile.Read(temp["prefs.txt"]).SessionIndex);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(first.Log, "data folder "));

        // Killed outright, the first copy leaves no lock behind: the system dropped it with the process.
        first.Kill();
        var next = ZarvoProcess.Run(["--headless", "--frames", "60", "--data-dir", temp.Path]);
        Assert.True(next.ExitCode == 0, next.Error);
        Assert.Equal(launches + 1, StoredProfile.Read(temp["prefs.txt"]).SessionIndex);
    }
}
