namespace Zarvo.Desktop.Tests.Faults;

/// <summary>A data folder on a file system that is full or read-only: saves fail loudly and the last good progress stays.</summary>
[Collection(PlayedProfileCollection.Name)]
public sealed class DataFolderFaultTests(PlayedProfile played)
{
    private static readonly string[] _prefsFiles = ["prefs.txt", "prefs.txt.bak"];

    [Fact]
    public void On_a_full_disk_the_game_plays_on_says_saves_fail_and_keeps_the_last_good_save()
    {
        using var disk = new Tmpfs(kilobytes: 512);
        // Only the progress: a log file already there would have room left in its last page for a few lines.
        foreach (var name in _prefsFiles) File.Copy(Path.Combine(played.Path, name), disk[name]);
        disk.FillUp();
        var before = DataFiles.Snapshot(disk.Path, _prefsFiles);

        // The launch count is saved at once and everything again on quitting: both saves fail.
        var run = GameRun.Play(disk.Path, 600);

        run.AssertOk();
        Assert.True(run.Figure("matches") >= 1, run.Story);
        // The log file cannot take a line either, so the terminal is where the player learns of it.
        Assert.Contains("Preferences could not be saved", run.Result.Error);
        Assert.Contains("No space left on device", run.Result.Error);
        Assert.Equal(before, DataFiles.Snapshot(disk.Path, _prefsFiles));
        Assert.False(File.Exists(disk["prefs.txt.tmp"]), "a partial temporary copy was left behind");
        Assert.Empty(Directory.GetFiles(disk.Path, "prefs.txt.damaged-*"));

        // With room again, the next launch starts from the last good save and can save once more.
        disk.FreeUp();
        var next = GameRun.Start(disk.Path, "--headless", "--frames", "60", "--summary", "--time-server", LoopbackServer.RefusingUrl());
        next.AssertOk();
        Assert.Equal(played.Main.Stars, next.Figure("stars"));
        Assert.Equal(played.Main.BestScore, next.Figure("bestScore"));
        Assert.Equal(played.Main.SessionIndex + 1, StoredProfile.Read(disk["prefs.txt"]).SessionIndex);
    }

    [Fact]
    public void On_a_read_only_data_folder_the_game_plays_with_the_stored_progress_says_nothing_is_saved_and_changes_nothing()
    {
        using var disk = new Tmpfs(kilobytes: 512);
        DataFiles.Copy(played.Path, disk.Path);
        var before = DataFiles.Snapshot(disk.Path, [.. Directory.GetFiles(disk.Path).Select(Path.GetFileName)!]);
        disk.RemountReadOnly();

        var run = GameRun.Play(disk.Path, 600);

        // The progress is read and played with; the terminal says at once that nothing will be kept.
        Assert.True(run.ExitCode == 0, run.Story);
        Assert.Contains("cannot write in the data folder", run.Result.Error);
        Assert.Contains("Read-only file system", run.Result.Error);
        Assert.Contains("Preferences could not be saved", run.Result.Error);
        Assert.True(run.Figure("stars") >= played.Main.Stars, run.Story);
        Assert.True(run.Figure("matches") >= 1, run.Story);

        disk.RemountWritable();
        Assert.Equal(before, DataFiles.Snapshot(disk.Path, [.. Directory.GetFiles(disk.Path).Select(Path.GetFileName)!]));
        var next = GameRun.Start(disk.Path, "--headless", "--frames", "60", "--summary", "--time-server", LoopbackServer.RefusingUrl());
        next.AssertOk();
        Assert.Equal(played.Main.Stars, next.Figure("stars"));
        Assert.Equal(played.Main.SessionIndex + 1, next.Figure("sessionIndex"));
    }
    [Fact]
    public void A_data_folder_that_cannot_be_made_plays_on_in_memory_with_the_read_only_warning()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp["taken"], "a file where a folder should go");
        var dataDir = Path.Combine(temp["taken"], "zarvo");

        var run = GameRun.Play(dataDir, 600);

        Assert.True(run.ExitCode == 0, run.Story);
        Assert.Contains($"cannot write in the data folder {dataDir}", run.Result.Error);
        Assert.Contains("playing on, but nothing will be saved", run.Result.Error);
        Assert.True(run.Figure("matches") >= 1, run.Story);
        // In memory only: no save was even tried, so none failed.
        Assert.DoesNotContain("Preferences could not be saved", run.Result.Error);
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void An_append_cut_short_by_a_full_disk_leaves_only_whole_lines_in_the_hit_log()
    {
        using var disk = new Tmpfs(kilobytes: 512);
        foreach (var name in _prefsFiles) File.Copy(Path.Combine(played.Path, name), disk[name]);
        // A hit log whose last page has 200 bytes left: the next append fits partly, then the disk is full.
        var hitLog = disk[AnalyticsHits.HitLog];
        File.WriteAllText(hitLog, "{\"pad\":\"" + new string('x', 4096 - 200 - 11) + "\"}\n");
        var before = File.ReadAllBytes(hitLog);
        disk.FillUp();

        var full = GameRun.Play(disk.Path, 300);
        full.AssertOk();
        Assert.Equal(before, File.ReadAllBytes(hitLog));

        disk.FreeUp();
        var next = GameRun.Start(disk.Path, "--headless", "--frames", "60", "--time-server", LoopbackServer.RefusingUrl());
        next.AssertOk();
        var text = File.ReadAllText(hitLog);
        Assert.EndsWith("\n", text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, line => System.Text.Json.JsonDocument.Parse(line).Dispose());
        // The first hit of the run after is whole, not swallowed by a half line before it.
        Assert.Contains("\"type\":\"session_start\"", lines[1]);
    }
}
