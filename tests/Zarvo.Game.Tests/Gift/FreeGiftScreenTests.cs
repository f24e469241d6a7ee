/*
 * Plays the free gift through as a player would: from the home screen's widget or the result
 * screen to the wheel, the spin and the reward. Each test calls Build, which seeds the
 * preferences, launches the game, assembles the screens and steps frames until the time is known.
 * Tests then rig the wheel, click buttons by screen position and run frames until the spin has
 * ended. They compare the live profile, the stored preferences, the analytics events and the
 * visible controls. Engine time moves only through stepped frames, so a spin takes 4.1 seconds of
 * frames rather than of waiting.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Gift;
using Zarvo.Game.Platform;
using Zarvo.Game.Profile;
using Zarvo.Game.Tests.Ads;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.UI;
using static Zarvo.Game.Gift.FortuneWheelSector;

namespace Zarvo.Game.Tests.Gift;

/// <summary>
/// The authored screens with the ball collection, the ads and the free gift over a real preferences file, the
/// clock pointed at a loopback server, the second ad network scripted; buttons are clicked where they are drawn.
/// </summary>
public sealed class FreeGiftScreenTests : GiftTestBase
{
    private const float Dt = 1f / 50f;

    private readonly ManualInput _device = new();
    private readonly ScriptedPrimarySdk _primary = new();
    private readonly ScriptedSecondarySdk _secondary = new();
    private ScreensScene _ui = null!;
    private GiftScene _gift = null!;
    private CollectionScene _collection = null!;

    private FreeGiftScreen GiftScreen => _gift.Screen;

    /// <summary>Launches with the next gift <paramref name="dueInSeconds"/> from the server's time (0: due now).</summary>
    private void Build(int dueInSeconds = 0)
    {
        // Seeding comes before Launch so that the game starts from these values. With dueInSeconds
        // at 0 the stored moment equals the server's time, which already counts as due.
        Seed(s =>
        {
            s.SetLong(PrefsKey.NextGiftTimeStamp, ServerTime.Ticks + dueInSeconds * TimeSpan.TicksPerSecond);
            // Index 1 picks the second waiting period, 60 minutes, for the wait that begins once
            // this gift is taken.
            s.SetInt(PrefsKey.FreeGiftIndex, 1);
        });
        var server = Serve(DateServer.Ok(ServerDate));
        Launch(groups: OnlyGroupB());
        // The size is set before the screens are built, because Click aims at the rectangles they
        // are laid out in.
        Screen.Width = 540;
        Screen.Height = 960;
        Scene.InputBackend = _device;
        AdSdks.Primary = _primary;
        AdSdks.Secondary = _secondary;
        // The order follows the dependencies: the dialogs, the collection and the gift are built
        // onto _ui, and the screen manager comes last because it takes the lists that the others
        // return.
        using (Scene.BeginLoad())
        {
            _ui = ScreensBuilder.Build();
            new GameObject(RewardedVideoManager.ObjectName).AddComponent<RewardedVideoManager>();
            var adsDialogs = AdsDialogsBuilder.Build(_ui);
            _collection = CollectionBuilder.Build(_ui, Standard);
            _gift = GiftBuilder.Build(_ui, Standard, new TimePlatform(server.Url));
            ScreensBuilder.CreateScreenManager(_ui, [.. _collection.Screens, .. _gift.Screens], [.. adsDialogs, .. _collection.Dialogs]);
        }
        RunUntilTimeKnown(Dt);
        // Events from the launch are dropped, so GiftEvents can be compared with exact lists of
        // what a test itself caused.
        Analytics.Clear();
    }

    private void Frame() => Scene.Frame(Dt);

    /// <summary>
    /// The tolerance absorbs the rounding of repeated float additions. Run(1f) should be 50 frames,
    /// but the sum after 50 steps can end just below 1, and a plain comparison would then run a
    /// 51st.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) Frame();
    }

    /// <summary>
    /// Clicks the centre of the button and runs one frame so the press is handled before the caller
    /// checks anything. A button that is not interactable is waited for, at most 60 frames (1.2 s),
    /// and is then clicked all the same. Time therefore moves on during a click.
    /// </summary>
    private void Click(Button button)
    {
        Assert.True(button.IsActiveAndEnabled, $"{button.Name} is not on screen");
        // The result screen's buttons fade in; a person waits for them.
        for (var i = 0; i < 60 && !button.Interactable; i++) Frame();
        // The rectangle is read after the wait, so the click lands where the button is now and not
        // where it was before.
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        _device.Click(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Frame();
    }

    /// <summary>Only the sector of the given kind with the most stars (or the first ball sector) can win.</summary>
    private FortuneWheelSector Rig(SectorType type)
    {
        var sectors = _gift.Wheel.Sectors;
        var winner = sectors.Where(s => s.type == type).MaxBy(s => s.RewardValue)!;
        // Identity is compared, not value, so a second sector with the same type and reward still
        // gets 0. The weights stay in place for later spins of the same test.
        foreach (var s in sectors) s.Probability = ReferenceEquals(s, winner) ? 100 : 0;
        return winner;
    }

    /// <summary>
    /// Evaluated anew on each use, so it shows the events up to that moment, in the order they were
    /// logged.
    /// </summary>
    private IEnumerable<string> GiftEvents => Analytics.Events.Where(e => e.StartsWith("FreeGift ", StringComparison.Ordinal));

    /// <summary>
    /// Names the visible controls in a fixed order, for example "back video". ActiveInHierarchy
    /// also counts a control as hidden when one of its parents is inactive. The result is an empty
    /// string while the wheel turns.
    /// </summary>
    private string Shown => string.Join(" ", new (string Name, GameObject? Go)[]
        {
            ("back", GiftScreen.backButton!.GameObject), ("free", GiftScreen.freeSpinButton!.GameObject),
            ("video", GiftScreen.videoSpinButton!.GameObject), ("none", GiftScreen.noSpinsMessage),
        }.Where(p => p.Go!.ActiveInHierarchy).Select(p => p.Name));

    /// <summary>
    /// Needs a gift that is due, since a press on the widget before that leaves the home screen
    /// open.
    /// </summary>
    private void OpenFromWidget()
    {
        Click(_gift.Widget.button!);
        Assert.Equal(nameof(FreeGiftScreen), ScreenManager.GetActiveScreenName());
    }

    /// <summary>
    /// The SDK slots are static and outlive this instance, so they are emptied here, or the next
    /// test would find this one's scripted networks.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        AdSdks.Primary = null;
        AdSdks.Secondary = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Starts three seconds early and follows the widget from waiting to available, checking state,
    /// animation and label at each stage.
    /// </summary>
    [Fact]
    public void The_widget_counts_down_and_turns_active_when_the_gift_is_due()
    {
        Build(dueInSeconds: 3);
        var widget = _gift.Widget;
        Assert.Equal(FreeGiftWidget.State.WaitForTimer, widget.CurrentState);
        Assert.Equal("Inactive", widget.animator!.GetCurrentStateName());
        Assert.Equal("Free gift in 3s", widget.timerLabel!.Text);
        // The clock advances in steps of a little over 0.2 s, so after this second between 2 and 3
        // s are left, and the label cuts the fraction off.
        Run(1f);
        Assert.Equal("Free gift in 2s", widget.timerLabel.Text);

        // A press before the gift is due does nothing.
        Click(widget.button!);
        Assert.Equal(nameof(HomeScreen), ScreenManager.GetActiveScreenName());
        Assert.Empty(GiftEvents);

        RunUntil(() => widget.CurrentState == FreeGiftWidget.State.Available, Dt);
        // The text is kept at the moment the gift becomes due. A second later it must be the same,
        // which shows that the label is no longer rewritten in the Available state.
        var frozen = widget.timerLabel.Text;
        // The animator is given a frame to follow the state change before its state is read.
        Frame();
        Assert.Equal("Active", widget.animator.GetCurrentStateName());
        Run(1f);
        Assert.Equal(frozen, widget.timerLabel.Text);
    }

    [Fact]
    public void The_widget_hides_while_the_time_is_unknown()
    {
        Build(dueInSeconds: 100);
        var widget = _gift.Widget;
        var text = widget.timerLabel!.Text;
        // A new fetch that finds no server, and the running wait ended.
        _gift.Clock.servers = [DateServer.RefusingUrl()];
        Scene.NotifyFocus(true);
        // Both steps are needed. Regaining the focus makes the time unknown, but a running
        // countdown would merely freeze; consuming removes the stored moment, and without a time
        // no new one can be set, so the timer becomes invalid.
        _gift.FreeGift.Consume();
        Frame();
        Frame();
        Assert.Equal(FreeGiftWidget.State.Invalid, widget.CurrentState);
        Assert.Equal("Hidden", widget.animator!.GetCurrentStateName());
        Assert.False(widget.button!.GameObject.ActiveInHierarchy);
        // The hidden widget keeps its last text instead of showing a span for the unknown time.
        Assert.Equal(text, widget.timerLabel.Text);
    }

    [Fact]
    public void A_free_spin_on_stars_pays_and_saves_them_takes_the_gift_and_offers_the_video_spin()
    {
        Build();
        OpenFromWidget();
        Assert.Equal(["FreeGift FreeGiftButtonPressed  0", "FreeGift FreeGiftButtonSkipped  0"], GiftEvents);
        Assert.Equal("back free", Shown);
        // The count is taken before the spin, so the expected total is this value plus the winning
        // sector's reward.
        var stars = PlayerProfile.StarsCount;
        var winner = Rig(SectorType.Stars);

        Click(GiftScreen.freeSpinButton!);
        Assert.Contains("FreeGift FreeGiftSpin FreeSpin 0", GiftEvents);
        Frame();
        Assert.True(_gift.Wheel.IsWorking);
        Assert.Equal("", Shown);
        // Covers the whole spin, after which the reward has been paid and the screen has moved to
        // its next state.
        Run(4.1f);

        Assert.Equal(stars + winner.RewardValue, PlayerProfile.StarsCount);
        Assert.Equal(stars + winner.RewardValue, Stored().GetInt(PrefsKey.StarsCount));
        // Taking the gift saved the file without the old moment. The next moment is so far held
        // only in memory, because the timer does not save by itself.
        Assert.False(Stored().HasKey(PrefsKey.NextGiftTimeStamp));
        Assert.Equal(FreeGiftScreen.State.VideoSpin, GiftScreen.CurrentState);
        Assert.Equal("back video", Shown);
        // The next wait, an hour, has begun.
        Assert.Equal(60 * TimeSpan.TicksPerMinute, _gift.FreeGift.TicksToNextGift, 20 * TimeSpan.TicksPerSecond);

        // The win is announced: "+N" over the wheel, then the stars fly into the counter and are gone.
        var flight = GiftScreen.rewardFlight!;
        Assert.True(flight.IsPlaying);
        Assert.Equal("+" + winner.RewardValue, flight.Shown);
        var counter = flight.target!.GetScreenRect();
        // Gathered with |= over all frames, since a star is over the counter only briefly and is
        // inactive once the flight ends.
        var landed = false;
        // Runs 0.2 s past the flight's duration, so the checks after the loop see it finished.
        for (var t = 0f; t < flight.Duration + 0.2f; t += Dt)
        {
            Frame();
            foreach (var star in flight.stars.Where(s => s.GameObject.ActiveInHierarchy))
            {
                var r = star.GetScreenRect();
                landed |= counter.Contains(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            }
        }
        Assert.True(landed, "no star reached the counter");
        Assert.False(flight.IsPlaying);
        Assert.All(flight.stars, s => Assert.False(s.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_free_spin_on_a_fortune_ball_unlocks_selects_and_presents_it()
    {
        Build();
        Assert.Equal(3, FortuneWheelContentLock.LockedBallsCount);
        OpenFromWidget();
        // The returned sector is not needed here: the prize is one of several locked balls, and
        // the profile tells which one was won.
        Rig(SectorType.FortuneBall);
        Click(GiftScreen.freeSpinButton!);
        Run(4.1f);

        Assert.Equal(2, FortuneWheelContentLock.LockedBallsCount);
        // Single also fails if the selected id matches no ball or more than one.
        var won = Standard.Balls.Single(b => b.GetContentId() == PlayerProfile.SelectedBall);
        // The type of the lock proves that the selection moved to a ball that only the wheel gives
        // out, not that an earlier selection was kept.
        Assert.IsType<FortuneWheelContentLock>(won.contentLock);
        Assert.True(FortuneBallUnlockedDialog.IsShown);
        Assert.Same(won.Icon, _collection.FortuneUnlocked.ballImage!.Sprite);
        Assert.Equal(won.GetContentId(), Stored().GetString(PrefsKey.SelectedBall));
        // Passes while the next wait runs and also while the timer is not valid; only a gift that
        // is still due fails.
        Assert.False(_gift.FreeGift.IsTimerValid && _gift.FreeGift.IsAvailable);
    }

    /// <summary>
    /// Each row holds the outcome, the screen state afterwards and the controls then shown. Only a
    /// watched video uses up the offer; the other two leave it open for another try.
    /// </summary>
    public static TheoryData<string, FreeGiftScreen.State, string> VideoOutcomes => new()
    {
        { "watched", FreeGiftScreen.State.None, "back none" },
        { "closed early", FreeGiftScreen.State.VideoSpin, "back video" },
        { "missing", FreeGiftScreen.State.VideoSpin, "back video" },
    };

    [Theory]
    [MemberData(nameof(VideoOutcomes))]
    public void The_video_spin_needs_a_watched_video(string outcome, FreeGiftScreen.State after, string shown)
    {
        Build();
        OpenFromWidget();
        var winner = Rig(SectorType.Stars);
        Click(GiftScreen.freeSpinButton!);
        Run(4.1f);
        // Read after the free spin has paid out, so the comparisons below concern the video spin
        // alone. The wheel is still rigged to the same sector, so winner is its prize too.
        var stars = PlayerProfile.StarsCount;

        // For "missing" the script is left as it is, and no video becomes ready.
        if (outcome != "missing") _secondary.ReadyFrom = 0;
        Click(GiftScreen.videoSpinButton!);
        Assert.Equal(FreeGiftScreen.State.WaitingForAds, GiftScreen.CurrentState);
        Assert.Equal("back", Shown);
        if (outcome == "missing")
        {
            // Waits out the provider time limit twice and half a second more, after which the
            // dialog must be open. Inactive objects are searched too, and Click then asserts that
            // the button is really on screen.
            Run(2 * RewardedVideoManager.TimeForAdsProvider + 0.5f);
            var ok = Scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<NoVideoDialog>(true)).Single().okButton!;
            Click(ok);
        }
        else
        {
            Run(0.5f);
            Assert.Single(_secondary.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
            // False stands for a video closed before its end; the frame after it lets the screen
            // react to the result.
            _secondary.Finish(completed: outcome == "watched");
            Frame();
        }
        // The analytics event tells whether a spin began, and the assertion ties that to the
        // watched outcome before the branches check the stars.
        var spun = GiftEvents.Contains("FreeGift FreeGiftSpin VideoSpin 0");
        Assert.Equal(outcome == "watched", spun);
        if (spun)
        {
            Assert.Equal("", Shown);
            Run(4.1f);
            Assert.Equal(stars + winner.RewardValue, PlayerProfile.StarsCount);
        }
        else
        {
            Assert.Equal(stars, PlayerProfile.StarsCount);
        }
        Assert.Equal(after, GiftScreen.CurrentState);
        Assert.Equal(shown, Shown);
    }

    /// <summary>
    /// The result screen shows either the gift button or the video button, depending on whether a
    /// gift is due. The test sees both sides by taking the gift in between, and checks that the
    /// back button leads home and not to the result screen.
    /// </summary>
    [Fact]
    public void The_result_screen_offers_the_gift_when_due_and_leads_to_a_fresh_visit()
    {
        Build();
        ScreenManager.SelectScreen<ResultScreen>();
        Frame();
        Assert.True(_ui.Result.freeGiftButton!.GameObject.ActiveSelf);
        Assert.False(_ui.Result.rewardedVideoButton!.GameObject.ActiveSelf);
        Click(_ui.Result.freeGiftButton);
        Assert.Equal(nameof(FreeGiftScreen), ScreenManager.GetActiveScreenName());
        Assert.Equal(FreeGiftScreen.State.FreeSpin, GiftScreen.CurrentState);

        Rig(SectorType.Stars);
        Click(GiftScreen.freeSpinButton!);
        Run(4.1f);
        Click(GiftScreen.backButton!);
        Assert.Equal(nameof(HomeScreen), ScreenManager.GetActiveScreenName());

        // The gift is taken: the result screen goes back to the video offer.
        ScreenManager.SelectScreen<ResultScreen>();
        Frame();
        Assert.False(_ui.Result.freeGiftButton.GameObject.ActiveSelf);
        Assert.True(_ui.Result.rewardedVideoButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Points the clock at the loopback server alone and leaves the analytics client to the
    /// recording platform.
    /// </summary>
    private sealed class TimePlatform(string url) : IPlatformServices
    {
        public IReadOnlyList<string>? TimeServers => [url];

        public GameObject CreateAnalyticsClientTemplate() => new RecordingPlatform().CreateAnalyticsClientTemplate();
    }
}
