/*
 * Checks that replay files, played headless by the real executable, come to the outcome they
 * should. The soak and window tests first record matches in a child process, collect the files
 * with ReplayRun.Matches and replay them through ReplayRun.Mismatches, which relies on the
 * program's own verdict. The golden test instead compares the printed numbers with golden.json,
 * and the last test feeds in files that must be turned away. Each test works in its own
 * TempFolder, so recordings and data folders are not shared between tests.
 */
using System.Globalization;
using System.Text.Json;
using Zarvo.Game.Replays;

namespace Zarvo.Desktop.Tests.Replays;

/// <summary>
/// Recorded matches play out exactly again. The soak part plays ZARVO_SOAK_MINUTES minutes (10 by default) of a
/// restless player against an ad network that mixes every outcome, keeping every match, and replays each one; the
/// full two hours: ZARVO_SOAK_MINUTES=120 dotnet test tests/Zarvo.Desktop.Tests -c Release --filter Replay
/// </summary>
public sealed class ReplayTests
{
    public const int DefaultSoakMinutes = 10;
    /// <summary>
    /// In bytes, 20480. It is held against the median size, so a few long matches may exceed it.
    /// </summary>
    public const int TypicalFileBound = 20 * 1024;

    /// <summary>
    /// NumberStyles.None takes digits only, so an unset variable, "0", "-5", "1.5" or " 10" all
    /// give the default.
    /// </summary>
    private static int SoakMinutes =>
        int.TryParse(Environment.GetEnvironmentVariable("ZARVO_SOAK_MINUTES"), NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0
            ? m
            : DefaultSoakMinutes;

    private static string GoldenFolder => Path.Combine(AppContext.BaseDirectory, "Replays", "Golden");

    [Fact]
    public void Every_match_of_a_restless_soak_replays_to_the_same_score_and_path()
    {
        using var temp = new TempFolder();
        // Minutes times 60 seconds times 60 frames: the default 10 minutes make 36000 frames.
        var frames = SoakMinutes * 60 * 60;
        // The high --replays-kept limit keeps early matches from being dropped before they are
        // checked. The timeout grows with the length: 160 seconds for 10 minutes.
        var run = ZarvoProcess.Run(["--headless", "--soak", "--ads", "mixed", "--seed", "11", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--summary", "--replays-kept", "100000", "--data-dir", temp.Path], timeoutSeconds: 60 + SoakMinutes * 10);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        using var json = JsonDocument.Parse(run.Output);
        // Without a continue in the run, the replays below would not show that matches with one
        // play back the same.
        Assert.True(json.RootElement.GetProperty("continues").GetInt32() >= 1, "the soak should take a continue: " + run.Output);

        var files = ReplayRun.Matches(temp.Path);
        Assert.True(files.Length >= SoakMinutes / 2, $"only {files.Length} matches recorded");
        // Replaying uses a subfolder, apart from the replays folder the recordings were listed
        // from.
        var mismatches = ReplayRun.Mismatches(files, temp["replay-data"]);
        Assert.True(mismatches.Count == 0, $"{mismatches.Count} of {files.Length} matches replayed differently:\n" + string.Join('\n', mismatches));
        var sizes = files.Select(f => new FileInfo(f).Length).Order().ToArray();
        // The sizes are in ascending order, so the middle index is the median; with 8 files it is
        // index 4, the upper of the two middle ones.
        Assert.True(sizes[sizes.Length / 2] < TypicalFileBound, $"the median replay file has {sizes[sizes.Length / 2]} bytes");
    }

    [Fact]
    public void A_match_played_in_a_window_replays_the_same_headless()
    {
        // A missing display fails the test with instructions instead of skipping it silently.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display: run the tests under xvfb-run -a.");
        using var temp = new TempFolder();
        // The bot plays in the real window, whose frames last what they last: no two alike. The match still running
        // when the window closes is kept as far as it went.
        var run = ZarvoProcess.Run(["--autoplay", "--seed", "5", "--frames", "1500", "--data-dir", temp.Path], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var files = ReplayRun.Matches(temp.Path);
        // An empty list would yield no mismatches, and the check below would pass without
        // replaying anything.
        Assert.NotEmpty(files);
        var mismatches = ReplayRun.Mismatches(files, temp["replay-data"]);
        Assert.True(mismatches.Count == 0, string.Join('\n', mismatches));
    }

    /// <summary>
    /// One case per .zrp file, in ordinal order so that it doesn't hang on the file system's. A
    /// file added here also needs an entry under its full file name in golden.json, or GetProperty
    /// throws.
    /// </summary>
    public static TheoryData<string> Goldens => new(Directory.GetFiles(GoldenFolder, "*.zrp").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal));

    /// <summary>
    /// The pinned outcomes of a few recorded matches: a change to physics or scoring fails here. When the change is
    /// meant, record them again with tests/Zarvo.Desktop.Tests/Replays/Golden/record.sh (see the README).
    /// </summary>
    [Theory]
    [MemberData(nameof(Goldens))]
    public void A_golden_replay_still_comes_to_its_pinned_outcome(string name)
    {
        using var temp = new TempFolder();
        using var pinned = JsonDocument.Parse(File.ReadAllText(Path.Combine(GoldenFolder, "golden.json")));
        var expected = pinned.RootElement.GetProperty(name);
        var o = ReplayRun.Play(Path.Combine(GoldenFolder, name), temp.Path);
        Assert.True(o.Completed);
        // Compared as one tuple, so a failure shows all four values side by side. The replay's own
        // Same flag is not consulted here.
        Assert.Equal(
            (expected.GetProperty("score").GetInt32(), expected.GetProperty("maxCombo").GetInt32(), expected.GetProperty("perfects").GetInt32(), expected.GetProperty("pathHash").GetString()),
            (o.Score, o.MaxCombo, o.Perfects, o.PathHash));
    }

    [Fact]
    public void A_damaged_or_foreign_replay_is_refused_with_its_reason()
    {
        using var temp = new TempFolder();
        var golden = File.ReadAllBytes(Directory.GetFiles(GoldenFolder, "*.zrp").Order(StringComparer.Ordinal).First());
        var damaged = (byte[])golden.Clone();
        // Flips a single bit ten bytes from the end. The length stays the same, and the refusal is
        // expected to come from the checksum.
        damaged[^10] ^= 0x20;
        File.WriteAllBytes(temp["damaged.zrp"], damaged);
        var replay = ReplayCodec.Decode(golden, out _)!;
        // Takes its values from the decoded golden replay except for PhysicsVersion. Encoding it
        // anew, rather than patching bytes, lets the test expect the version as the reason and not
        // the checksum.
        var foreign = new MatchReplay
        {
            PhysicsVersion = "0/aether-0.9",
            GameVersion = replay.GameVersion,
            SessionSeed = replay.SessionSeed,
            RandomState = replay.RandomState,
            StartTime = replay.StartTime,
            StartFrameTime = replay.StartFrameTime,
            StartFixedAccumulator = replay.StartFixedAccumulator,
            ScreenWidth = replay.ScreenWidth,
            ScreenHeight = replay.ScreenHeight,
            QuickGameplayMode = replay.QuickGameplayMode,
            Profile = replay.Profile,
            FrameCount = replay.FrameCount,
            Frames = replay.Frames,
            Outcome = replay.Outcome,
        };
        File.WriteAllBytes(temp["foreign.zrp"], ReplayCodec.Encode(foreign));

        // missing.zrp is deliberately not written. Each file must end in a non-zero exit code, its
        // own reason on the error stream and no summary on standard output.
        foreach (var (file, reason) in new[] { ("damaged.zrp", "checksum"), ("foreign.zrp", "physics version 0/aether-0.9"), ("missing.zrp", "no such file") })
        {
            var run = ZarvoProcess.Run(["--headless", "--replay", temp[file], "--summary", "--data-dir", temp["data"]]);
            Assert.True(run.ExitCode != 0, $"{file} was played: {run.Output}");
            Assert.Contains("is refused", run.Error);
            Assert.Contains(reason, run.Error);
            Assert.Equal("", run.Output);
        }
    }
}
