using System.Globalization;
using System.Text.Json;

namespace Zarvo.Desktop.Tests.Soak;

/// <summary>
/// A long headless run of the restless bot against an ad network that mixes every outcome, with a working time
/// server so free gifts come up: a quarter of an hour of play by default. ZARVO_SOAK_MINUTES sets another length;
/// the full soak is ZARVO_SOAK_MINUTES=120 dotnet test tests/Zarvo.Desktop.Tests -c Release --filter Soak
/// </summary>
public sealed class SoakTests
{
    public const int DefaultMinutes = 15;

    // Objects made on first use (video providers, the ad screen, notifications) may join after the first match.
    public const int ObjectGrowthBound = 40;

    public const long HeapGrowthBound = 4 * 1024 * 1024;

    public static readonly TimeSpan TimeStep = TimeSpan.FromHours(1);

    private static int Minutes =>
        int.TryParse(Environment.GetEnvironmentVariable("ZARVO_SOAK_MINUTES"), NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0
            ? m
            : DefaultMinutes;

    [Fact]
    public void A_restless_player_plays_for_long_without_errors_or_growth()
    {
        using var temp = new TempFolder();
        // Each answer is an hour after the one before, as if the player came back an hour later every time the game
        // asks anew (after each focus loss): always ahead of the game's own clock, however fast or slow the machine
        // runs the play, so free gifts come due.
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        using var time = new LoopbackServer(n => LoopbackServer.Reply.Date(start + n * TimeStep));
        var frames = Minutes * 60 * 60;

        var run = ZarvoProcess.Run(["--headless", "--soak", "--ads", "mixed", "--seed", "11", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--summary", "--time-server", time.Url, "--data-dir", temp.Path], timeoutSeconds: 60 + Minutes * 10);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        using var json = JsonDocument.Parse(run.Output);
        var root = json.RootElement;
        var line = run.Output.Trim();
        Assert.Equal(frames, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("errors").GetInt32() == 0, $"errors in the log: {run.Error}");

        var objects = root.GetProperty("liveObjects").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.True(objects[1] - objects[0] <= ObjectGrowthBound, $"scene objects grew from {objects[0]} to {objects[1]}");
        var heap = root.GetProperty("managedHeapBytes").EnumerateArray().Select(e => e.GetInt64()).ToArray();
        Assert.True(heap[1] - heap[0] <= HeapGrowthBound, $"the managed heap grew from {heap[0]} to {heap[1]} bytes");

        // The run did what a soak is for: many matches, every habit and every video outcome, a gift.
        Assert.True(root.GetProperty("matches").GetInt32() >= Minutes / 2, line);
        Assert.True(root.GetProperty("continues").GetInt32() >= 1, line);
        Assert.True(root.GetProperty("giftsTaken").GetInt32() >= 1, line);
        foreach (var habit in root.GetProperty("restless").EnumerateObject())
            Assert.True(habit.Value.GetInt32() > 0, $"no {habit.Name} in {line}");
        var outcomes = root.GetProperty("videoOutcomes").EnumerateObject().Select(p => p.Name).ToHashSet();
        foreach (var outcome in new[] { "RewardedVideoWatched", "RewardedVideoClosedByUser", "RewardedVideoNoAds", "RewardedVideoTechnicalError" })
            Assert.True(outcomes.Contains(outcome), $"no {outcome} in {line}");
    }
}
