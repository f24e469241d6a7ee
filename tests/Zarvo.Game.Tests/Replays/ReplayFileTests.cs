/*
 * Checks the replay format and the folder that holds replay files. Sample builds a small replay,
 * which the codec tests encode and decode in memory, while the library tests write files to a
 * temporary folder. A refused replay comes back as null together with a problem text, and the
 * tests look for the telling part of that text.
 */
using Zarvo.Engine;
using Zarvo.Game.Replays;

namespace Zarvo.Game.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// Only the score and the physics version vary. Leaving the version out gives the current one,
    /// which Load accepts. The 3 inside Frames agrees with FrameCount, so change them together.
    /// </summary>
    private static MatchReplay Sample(int score = 12, string? physics = null) => new()
    {
        PhysicsVersion = physics ?? ReplayBuildSettings.PhysicsVersion,
        GameVersion = "1.0.0",
        SessionSeed = 7,
        RandomState = 0x1234_5678_9ABC_DEF0UL,
        StartTime = new TimeState(1f, 12.5, 12.48, 12.5f, 13.75, 750),
        StartFrameTime = 1f / 60f,
        StartFixedAccumulator = 0.0133,
        ScreenWidth = 540,
        ScreenHeight = 960,
        QuickGameplayMode = false,
        Profile = PreferencesStore.CreateInMemory().Snapshot(),
        FrameCount = 3,
        Frames = [ReplayFrames.QuietRun, 3],
        Outcome = new MatchOutcome(score, 3, 5, 0xFEDC_BA98_7654_3210UL, MatchEnd.Lost),
    };

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var replay = Sample();
        var back = ReplayCodec.Decode(ReplayCodec.Encode(replay), out var problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(replay.RandomState, back.RandomState);
        Assert.Equal(replay.StartTime, back.StartTime);
        Assert.Equal(replay.StartFixedAccumulator, back.StartFixedAccumulator);
        Assert.Equal(replay.Frames, back.Frames);
        Assert.Equal(replay.Outcome, back.Outcome);
        Assert.Equal(replay.PhysicsVersion, back.PhysicsVersion);
    }

    /// <summary>
    /// Pairs a kind of damage with a part of the expected problem text. An empty file gets the same
    /// reason as a foreign one.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "cut", "cut short" },
        { "flipped", "checksum" },
        { "foreign", "not a replay file" },
        { "newer", "is not the one this build reads" },
        { "tail", "bytes after its end" },
        { "empty", "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_its_reason(string damage, string reason)
    {
        var bytes = ReplayCodec.Encode(Sample());
        // The replacement header of "newer" is 15 bytes long and takes the place of the first 15,
        // so everything after it stays as encoded. "tail" adds a single zero byte after a complete
        // replay.
        bytes = damage switch
        {
            "cut" => bytes[..^5],
            "flipped" => Flip(bytes, bytes.Length - 12),
            "foreign" => "prefs 1\n{}"u8.ToArray(),
            "newer" => [.. "ZARVO-REPLAY 2\n"u8, .. bytes.AsSpan(15)],
            "tail" => [.. bytes, 0],
            _ => [],
        };
        Assert.Null(ReplayCodec.Decode(bytes, out var problem));
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// Flips one bit in a copy. XOR with a non-zero mask changes the byte whatever it held, so the
    /// damage is real for any sample.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    [Fact]
    public void A_replay_from_another_physics_version_is_refused_with_both_versions_named()
    {
        using var folder = new TempFolder();
        var path = folder.File("old.zrp");
        // Encoding writes whatever version the replay carries; the refusal comes from Load.
        File.WriteAllBytes(path, ReplayCodec.Encode(Sample(physics: "0/aether-1.0")));
        Assert.Null(ReplayLibrary.Load(path, out var problem));
        Assert.Contains("0/aether-1.0", problem);
        Assert.Contains(ReplayBuildSettings.PhysicsVersion, problem);
    }

    [Fact]
    public void The_folder_keeps_the_last_matches_and_the_best_one_whole()
    {
        using var folder = new TempFolder();
        // The setting is static and outlives the test, so it is put back in the finally block even
        // when an assertion fails.
        var kept = ReplayBuildSettings.KeptMatches;
        try
        {
            ReplayBuildSettings.KeptMatches = 3;
            var library = new ReplayLibrary(folder.Path, launch: 4);
            // With 3 matches kept, the five saves leave numbers 3 to 5, the scores 7, 9 and 11.
            // The 40 was match 2, whose own file is gone, so it survives only as best.zrp.
            int[] scores = [5, 40, 7, 9, 11];
            foreach (var score in scores) library.Save(Sample(score));

            // Sorted because GetFiles promises no order.
            var names = Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["best.zrp", "match-000004-0003.zrp", "match-000004-0004.zrp", "match-000004-0005.zrp"], names);
            Assert.Equal(40, library.LoadBest()?.Outcome.Score);
            Assert.Equal(11, ReplayLibrary.Load(library.LastPath!, out _)?.Outcome.Score);

            // A new launch knows the best from the file, and keeps it against a lower score.
            var next = new ReplayLibrary(folder.Path, launch: 5);
            // 30 would beat every score this new library has saved itself, so it stays below the
            // best only if the file was read.
            next.Save(Sample(30));
            Assert.Equal(40, next.LoadBest()?.Outcome.Score);
        }
        finally
        {
            ReplayBuildSettings.KeptMatches = kept;
        }
    }
}
