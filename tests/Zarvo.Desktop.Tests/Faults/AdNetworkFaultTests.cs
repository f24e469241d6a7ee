using Zarvo.Engine;

namespace Zarvo.Desktop.Tests.Faults;

/// <summary>
/// The same launch of a played profile (same seed, same bot) once per way the ad network behaves. The bot takes
/// every video offer: the continue after a lost match and the stars on the result screen.
/// </summary>
public sealed class AdNetworkRuns : IDisposable
{
    public const int Frames = 20000;

    // Long enough for the bot to lose a match and take both offers.
    public const string Seed = "5";

    public static readonly string[] Modes = ["always", "twice", "hang", "never"];

    private readonly TempFolder _base;
    private readonly Dictionary<string, Task<(GameRun Run, StoredProfile Saved)>> _runs;

    public AdNetworkRuns(PlayedProfile played)
    {
        _base = played.Copy();
        // A player who has rated the game: the result screen offers stars for a video rather than the rating.
        var store = PreferencesStore.Open(_base["prefs.txt"]);
        store.SetBool("RateUsConsumed", true);
        store.Save();
        // Separate processes on separate copies: they can run side by side.
        _runs = Modes.ToDictionary(m => m, m => Task.Run(() => Launch(m)));
    }

    public (GameRun Run, StoredProfile Saved) Get(string mode) => _runs[mode].GetAwaiter().GetResult();

    public void Dispose()
    {
        Task.WaitAll([.. _runs.Values]);
        _base.Dispose();
    }

    private (GameRun, StoredProfile) Launch(string mode)
    {
        using var data = new TempFolder();
        DataFiles.Copy(_base.Path, data.Path);
        var run = GameRun.Play(data.Path, Frames, "--ads", mode, "--seed", Seed);
        return (run, StoredProfile.Read(data["prefs.txt"]));
    }
}

[Collection(PlayedProfileCollection.Name)]
public sealed class AdNetworkFaultTests(AdNetworkRuns runs) : IClassFixture<AdNetworkRuns>
{
    [Theory]
    [InlineData("hang")]
    [InlineData("never")]
    public void Without_a_video_each_request_ends_as_no_ads_and_the_game_goes_on(string mode)
    {
        var (run, _) = runs.Get(mode);

        run.AssertOk();
        Assert.Equal(0, run.Figure("errors"));
        var requested = run.Figure("videosRequested");
        Assert.True(requested >= 1, "the bot found no video offer to take:\n" + run.Story);
        Assert.Equal(requested, run.Outcome("RewardedVideoNoAds"));
        Assert.Equal(0, run.Figure("videosWatched"));
        Assert.Equal(0, run.Figure("continues"));
        Assert.Contains("no ads available", run.Log);
        // The lost match was not continued, so the next one started.
        Assert.True(run.Figure("matches") >= 2, run.Story);
    }

    [Fact]
    public void A_network_that_reports_everything_twice_rewards_each_video_once()
    {
        var (once, onceSaved) = runs.Get("always");
        var (twice, twiceSaved) = runs.Get("twice");

        once.AssertOk();
        twice.AssertOk();
        // The continue and the result screen's stars.
        Assert.True(once.Figure("videosWatched") >= 2 && once.Figure("continues") >= 1, "the bot did not take both offers:\n" + once.Story);
        // The second reports change nothing: the run goes exactly as with a network that reports once.
        Assert.Equal(once.PlayFigures, twice.PlayFigures);
        Assert.Equal(onceSaved.Progress, twiceSaved.Progress);
        Assert.Equal(0, twice.Figure("errors"));
        Assert.Equal(twice.Figure("videosRequested"), twice.Outcome("RewardedVideoWatched"));
    }
}
