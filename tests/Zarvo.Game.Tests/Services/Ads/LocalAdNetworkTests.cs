/*
 * Checks the simulated ad network directly and through the two SDK classes built on it. Tests that
 * go through an SDK run scene frames, and the network's screen object passes the time on; the
 * others call Tick with the seconds they want. In those, a placement is registered with a callback
 * for its loads, then loaded, given time, and played with a second callback for the video's end.
 * The settings say how long loads and videos take and how often they fail, stall or report twice,
 * with a seed that makes the draws repeatable.
 */
using Zarvo.Engine;
using Zarvo.Game.Platform;
using Zarvo.Services.Ads;

namespace Zarvo.Game.Tests.Services.Ads;

/// <summary>The local stand-in of both ad SDKs, ticked by its own screen object in a real scene.</summary>
public sealed class LocalAdNetworkTests : GameTestBase
{
    /// <summary>
    /// Found through the name of its object, which the tests hand to SetEventListener. Events
    /// arrive as text, so the tests search them for a word.
    /// </summary>
    private sealed class Listener : Behaviour, IAdEventListener
    {
        public List<string> Events { get; } = [];

        public void OnAdNetworkEventReceived(string ev) => Events.Add(ev);
    }

    /// <summary>
    /// Looks the screen up afresh and fails if the object or its component is not there yet, so
    /// call it only after the network has needed its screen.
    /// </summary>
    private static LocalAdScreen ScreenOf() => Scene.Active!.Find("LocalAdNetwork")!.GetComponent<LocalAdScreen>()!;

    /// <summary>
    /// Each pair of times sits 0.1 s either side of the mode's load time, 1 s for Always and 4 s
    /// for Slow.
    /// </summary>
    public static TheoryData<AdsMode, double, bool> Loads => new()
    {
        // mode, seconds after the first load -> an ad is there
        { AdsMode.Always, 0.9, false },
        { AdsMode.Always, 1.1, true },
        { AdsMode.Slow, 3.9, false },
        { AdsMode.Slow, 4.1, true },
        { AdsMode.Never, 30, false },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Modes_set_when_ads_are_there(AdsMode mode, double after, bool ready)
    {
        var network = new LocalAdNetwork(LocalAdNetworkSettings.For(mode));
        var secondary = new LocalSecondaryAdSdk(network);
        // Initializing starts the first load by itself; no load is asked for here.
        secondary.Initialize("5e2b7c90a14d3f68b0c9e1a7", ["P1"]);
        // Seconds become frames at 60 a second. Rounding matters because a product such as 4.1 *
        // 60 can land just below 246, and a bare cast would lose a frame.
        Frames((int)Math.Round(after * 60));
        Assert.Equal(ready, secondary.IsAdvertAvailable("P1"));
    }

    [Fact]
    public void Flaky_fills_about_half_the_loads_and_repeats_with_its_seed()
    {
        // Makes 200 loads one after another and returns the load reports in order. Loading takes
        // no time, so a single short tick settles each one.
        static List<bool> Draws(int seed)
        {
            var network = new LocalAdNetwork(LocalAdNetworkSettings.For(AdsMode.Flaky) with { Seed = seed, LoadSeconds = 0 });
            var results = new List<bool>();
            network.Register("P", results.Add);
            for (var i = 0; i < 200; i++)
            {
                network.Load("P");
                network.Tick(0.01);
                // Uses up a filled ad so that the next round starts a new load. Closing afterwards
                // also runs when the load failed and nothing plays.
                if (network.IsReady("P")) network.Play("P", _ => { });
                network.CloseVideo();
            }
            return results;
        }
        var first = Draws(7);
        Assert.Equal(first, Draws(7));
        // 100 fills would be exactly half, and the range allows 30 either way. The seed is fixed,
        // so the count does not change from run to run.
        Assert.InRange(first.Count(f => f), 70, 130);
    }

    public static TheoryData<bool, string, bool> MainEndings => new()
    {
        // watched to the end, event, the screen's objects made ahead
        { false, "USERDECLINED", false },
        { true, "VIDEOSTOPPED", false },
        { false, "USERDECLINED", true },
        { true, "VIDEOSTOPPED", true },
    };

    [Theory]
    [MemberData(nameof(MainEndings))]
    public void The_main_sdk_shows_a_video_with_a_countdown_and_reports_how_it_ended(bool watchToEnd, string expected, bool madeAhead)
    {
        var listener = new GameObject("Wrapper").AddComponent<Listener>();
        var network = new LocalAdNetwork(new LocalAdNetworkSettings { LoadSeconds = 0.5, VideoSeconds = 10 });
        var sdk = new LocalPrimaryAdSdk(network);
        if (madeAhead)
        {
            network.PrepareScreen();
            // Only its objects: the screen itself starts at the first need, in its usual place among the others.
            var ahead = Scene.Active!.Find(LocalAdNetwork.ScreenObjectName)!;
            // PrepareScreen makes the object without its component; Initialize then adds the
            // component to that same object instead of making a second one.
            Assert.Null(ahead.GetComponent<LocalAdScreen>());
            sdk.Initialize();
            Assert.Same(ahead, ScreenOf().GameObject);
        }
        else
        {
            sdk.Initialize();
        }
        sdk.SetEventListener("Wrapper");
        sdk.PreloadInterstitial(null);
        Assert.False(sdk.IsInterstitialVideoReady);
        // 40 frames are about 0.67 s, past the 0.5 s load.
        Frames(40);
        Assert.True(sdk.IsInterstitialVideoReady);

        sdk.ShowInterstitial();
        Frames(1);
        var screen = ScreenOf();
        Assert.True(screen.IsVideoShown);
        // The countdown rounds up: after one frame about 9.98 s are left and it still says 10.
        Assert.Equal("Reward in 10 s", screen.CountdownText);
        // 240 more frames are 4 s, leaving just under 6 s, shown as 6, with progress near 0.40.
        Frames(240);
        Assert.Equal("Reward in 6 s", screen.CountdownText);
        Assert.InRange(screen.ProgressShown, 0.39f, 0.42f);
        // Showing the ad uses it up.
        Assert.False(sdk.IsInterstitialVideoReady);

        // 400 frames are about 6.7 s, more than the rest of the video; the other path closes it
        // early.
        if (watchToEnd) Frames(400);
        else screen.CloseButton!.OnClick.Invoke();
        Frames(1);
        Assert.False(screen.IsVideoShown);
        // The ending is the only event, so the successful load before it sent none.
        Assert.Single(listener.Events);
        Assert.Contains(expected, listener.Events[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_main_sdk_reports_failed_loads_and_draws_the_banner_at_the_bottom()
    {
        var listener = new GameObject("Wrapper").AddComponent<Listener>();
        var network = new LocalAdNetwork(LocalAdNetworkSettings.For(AdsMode.Never));
        var sdk = new LocalPrimaryAdSdk(network);
        sdk.Initialize();
        sdk.SetEventListener("Wrapper");
        sdk.PreloadInterstitial(null);
        // 1.5 s is enough for the load to fail, and it is reported once.
        Frames(90);
        Assert.Contains("LOADFAILED", Assert.Single(listener.Events), StringComparison.Ordinal);

        sdk.ShowBanner(-10000f, -50000f);
        Frames(1);
        Assert.True(ScreenOf().IsBannerShown);
        sdk.HideBanner();
        Frames(1);
        Assert.False(ScreenOf().IsBannerShown);
    }

    [Fact]
    public void The_second_sdk_holds_its_video_still_while_paused_and_loads_the_next_after_it()
    {
        var network = new LocalAdNetwork(new LocalAdNetworkSettings { LoadSeconds = 0.5, VideoSeconds = 2 });
        var sdk = new LocalSecondaryAdSdk(network);
        var ends = new List<bool>();
        sdk.AdFinished += (_, args) => ends.Add(args.IsCompletedView);
        sdk.Initialize("5e2b7c90a14d3f68b0c9e1a7", ["P1"]);
        Frames(40);
        sdk.PlayAd("P1");
        // Plays 1 s of the 2 s video. The 10 s under pause would end it if time still counted, and
        // the 70 frames after resuming cover the second that is left.
        Frames(60);
        sdk.Pause();
        Frames(600);
        Assert.Empty(ends);
        Assert.True(ScreenOf().IsVideoShown);
        sdk.Resume();
        Frames(70);
        Assert.Equal([true], ends);
        // No new load is requested: the SDK starts one after the video, and 40 frames cover its
        // 0.5 s.
        Frames(40);
        Assert.True(sdk.IsAdvertAvailable("P1"));
    }

    // Loads and video ends as the network reports them, with the video played to its end as soon as one loads.
    private static (List<bool> Loads, List<bool> Ends) Reports(LocalAdNetworkSettings settings, double seconds)
    {
        // Overrides only the two durations and keeps the rates of the mode under test.
        var network = new LocalAdNetwork(settings with { LoadSeconds = 1, VideoSeconds = 2 });
        var loads = new List<bool>();
        var ends = new List<bool>();
        network.Register("P", loads.Add);
        network.Load("P");
        var played = false;
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            network.Tick(0.1);
            // The flag turns true once Play accepts, so a single video is played and every entry
            // in ends belongs to it.
            if (!played && network.IsReady("P")) played = network.Play("P", ends.Add);
        }
        return (loads, ends);
    }

    [Fact]
    public void A_hanging_network_never_reports_a_load()
    {
        // An hour of simulated time, against a load that would take 1 s.
        var (loads, ends) = Reports(LocalAdNetworkSettings.For(AdsMode.Hang), 3600);
        Assert.Empty(loads);
        Assert.Empty(ends);
    }

    [Fact]
    public void A_network_that_reports_twice_tells_each_load_and_each_video_end_twice()
    {
        var (loads, ends) = Reports(LocalAdNetworkSettings.For(AdsMode.Twice), 10);
        Assert.Equal([true, true], loads);
        Assert.Equal([true, true], ends);
    }

    [Fact]
    public void A_late_video_end_is_told_after_the_stall_and_the_video_is_off_the_screen_meanwhile()
    {
        // A stall rate of 1 delays every load and every video end by 30 s.
        var late = new LocalAdNetwork(new LocalAdNetworkSettings { LoadSeconds = 0, VideoSeconds = 1, StallRate = 1, StallSeconds = 30 });
        late.Register("P", _ => { });
        var ends = new List<bool>();
        late.Load("P");
        // The load itself stalls for 30 s too.
        late.Tick(29);
        Assert.False(late.IsReady("P"));
        // Brings the total to 30.5 s, just past the stall.
        late.Tick(1.5);
        Assert.True(late.Play("P", ends.Add));
        // The 1 s video is over, but word of its end is still held back for 30 s.
        late.Tick(1.5);
        Assert.False(late.IsPlaying);
        Assert.Empty(ends);
        late.Tick(30);
        Assert.Equal([true], ends);

        // A video that starts before the late word comes ends the old one's session: the word is dropped.
        late.Register("Q", _ => { });
        late.Load("P");
        late.Tick(31);
        Assert.True(late.Play("P", ends.Add));
        // Q's load starts together with P's video. Q is ready after 30 s, while P's word is due
        // after 31 s, 1 s of video and 30 s of stall.
        late.Load("Q");
        late.Tick(1.5);
        // Q is ready half a second before P's late word would come.
        late.Tick(29);
        Assert.True(late.Play("Q", _ => { }));
        late.Tick(30);
        // Still the one entry from the first video, although the time for the second word has
        // passed.
        Assert.Equal([true], ends);
    }

    [Fact]
    public void Mixed_brings_every_outcome_over_many_loads_and_repeats_with_its_seed()
    {
        // Per load: the reports it got within 10 s.
        static List<bool>[] Reports(int seed)
        {
            var network = new LocalAdNetwork(LocalAdNetworkSettings.For(AdsMode.Mixed) with { Seed = seed });
            var reports = new List<bool>[300];
            for (var i = 0; i < reports.Length; i++)
            {
                var told = reports[i] = [];
                network.Register("P" + i, told.Add);
                network.Load("P" + i);
            }
            // One tick of 10 s takes all 300 loads through their reports.
            network.Tick(10);
            return reports;
        }
        var first = Reports(3);
        Assert.Equal(first.Select(r => string.Join(",", r)), Reports(3).Select(r => string.Join(",", r)));
        // The first report decides between filled and failed, and a load without reports is
        // silent, so these three add up to 300. Twice overlaps them: a load that told true, true
        // counts as filled and as twice.
        var (filled, failed, twice, silent) = (first.Count(r => r is [true, ..]), first.Count(r => r is [false, ..]),
            first.Count(r => r.Count == 2), first.Count(r => r.Count == 0));
        Assert.True(filled > 100 && failed > 50 && twice > 20 && silent is > 10 and < 60, $"filled {filled}, failed {failed}, twice {twice}, silent {silent}");
    }

    /// <summary>
    /// Each entry has one value out of range and defaults elsewhere. NaN is a case of its own,
    /// since every ordering comparison with it is false and a plain test for "below zero" lets it
    /// pass.
    /// </summary>
    public static TheoryData<LocalAdNetworkSettings> BadSettings => new()
    {
        new LocalAdNetworkSettings { FillRate = 1.5 },
        new LocalAdNetworkSettings { VideoSeconds = 0 },
        new LocalAdNetworkSettings { StallRate = -0.1 },
        new LocalAdNetworkSettings { TwiceRate = 2 },
        new LocalAdNetworkSettings { StallSeconds = double.NaN },
    };

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException; a derived type such as
    /// ArgumentOutOfRangeException would fail the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_refused(LocalAdNetworkSettings settings) =>
        Assert.Throws<ArgumentException>(() => new LocalAdNetwork(settings));
}
