using System.Diagnostics;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>
/// Stops that cannot wait: special files under the data folder's names must not hold the start, and a game that
/// does not honour a stop (here: stuck opening a pipe given as --audio-out) ends at the second signal, or after 3 s.
/// </summary>
public sealed class StopSignalTests
{
    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }

    [Fact]
    public void Pipes_under_the_data_folder_s_names_do_not_hold_the_start_and_a_stop_still_stops_the_game()
    {
        using var temp = new TempFolder();
        foreach (var name in new[] { "prefs.txt", "analytics-client.json", "analytics-outbox.jsonl" }) MakePipe(temp[name]);
        using var game = new RunningGame(temp.Path, "--headless", "--frames", "100000000", "--seed", "3",
            "--time-server", LoopbackServer.RefusingUrl(), "--analytics-url", LoopbackServer.RefusingUrl());

        game.WaitForLog("Random seed 3");
        game.Signal("TERM");

        var (code, error) = game.WaitForExit(30);
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("prefs.txt is damaged: it is a named pipe, not a regular file", game.Log);
        Assert.Contains("analytics-client.json: it is a named pipe", game.Log);
        Assert.Contains("analytics-outbox.jsonl: it is a named pipe", game.Log);
        Assert.Contains("Stopped by SIGTERM; the game quit as from its window", game.Log);
    }

    [Theory]
    [InlineData(false, "the stop was not honoured within 3 s")]
    [InlineData(true, "a second stop signal")]
    public void A_stop_the_game_cannot_honour_ends_it_at_the_second_signal_or_after_three_seconds(bool twice, string why)
    {
        using var temp = new TempFolder();
        // Stuck before the first frame: opening a pipe to write the sound to waits for a reader that never comes.
        var sound = temp["sound.wav"];
        MakePipe(sound);
        using var game = new RunningGame(temp.Path, "--headless", "--frames", "100000000", "--seed", "3", "--audio-out", sound,
            "--time-server", LoopbackServer.RefusingUrl());
        game.WaitForLog("Random seed 3");

        game.Signal("TERM");
        if (twice) game.Signal("INT");

        var (code, error) = game.WaitForExit(60);
        Assert.True(code == 143 || code == 130, $"exit {code}: {error}");
        Assert.Contains($"stopped at once by {(twice ? "SIGINT" : "SIGTERM")} ({why})", error);
    }

    [Fact]
    public void The_same_stop_delivered_twice_at_once_is_one_stop_and_the_game_quits_whole()
    {
        // A terminal's Ctrl+C or a logout signals the whole process group, and a launcher such as `dotnet run`
        // forwards the signal once more: the game gets it twice in a moment and must still quit as from its window.
        using var temp = new TempFolder();
        using var game = new RunningGame(temp.Path, "--headless", "--autoplay", "--frames", "100000000", "--seed", "3",
            "--time-server", LoopbackServer.RefusingUrl());
        game.WaitForLog("Launch: first frame complete");

        game.Signal("TERM");
        game.Signal("TERM");

        var (code, error) = game.WaitForExit(60);
        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("Stopped by SIGTERM; the game quit as from its window", game.Log);
        Assert.DoesNotContain("stopped at once", error);
        Assert.True(File.Exists(temp["analytics.jsonl"]) && new FileInfo(temp["analytics.jsonl"]).Length > 0, "no analytics written at the quit");
    }
}
