/*
 * Plays the ads through the real screens, with two scripted SDKs in place of the ad networks.
 * BuildWithAds sets up the screens, hands over the SDKs and adds the manager, the stars button and
 * the banner. A test then makes a video ready through ReadyFrom, clicks the offer and ends the
 * video with Finish, and checks the answers, the stars and the recorded SDK calls.
 */
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Authoring;
using Zarvo.Game.Platform;
using Zarvo.Game.Profile;
using Zarvo.Game.Tests.UI;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Ads;

/// <summary>The ads where they meet the screens: the continue offer, the stars-for-video button and the banner.</summary>
public sealed class AdsOnScreensTests : ScreensTestBase
{
    private readonly ScriptedPrimarySdk _primary = new();
    private readonly ScriptedSecondarySdk _secondary = new();

    private RewardedVideoWidget Widget => Ui.Result.rewardedVideoButton!.GetComponent<RewardedVideoWidget>()!;

    private void BuildWithAds()
    {
        Build();
        using (Scene.BeginLoad())
        {
            // The SDKs are in place before the manager and the banner are created, so neither
            // starts out without them.
            AdSdks.Primary = _primary;
            AdSdks.Secondary = _secondary;
            new GameObject(RewardedVideoManager.ObjectName).AddComponent<RewardedVideoManager>();
            AdsStarsButtonBuilder.Build(Ui.Result);
            AdsBannerBuilder.Build();
        }
        Frame();
    }

    public override void Dispose()
    {
        base.Dispose();
        // These fields are static and would hand this test's SDKs to later tests.
        AdSdks.Primary = null;
        AdSdks.Secondary = null;
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_continue_offer_is_earned_only_by_a_watched_video(bool completed, bool continues)
    {
        BuildWithAds();
        PlayTo(12);
        var answers = new List<bool>();
        ContinueDialog.Show(answers.Add);
        Frame();
        _secondary.ReadyFrom = 0;
        Click(Ui.Continue.showVideoButton!);
        // A second press while the video runs must not start another; the next line finds a single
        // play call.
        Ui.Continue.showVideoButton!.OnClick.Invoke();
        Assert.Single(_secondary.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
        // The offer has to stay open for as long as the video has reported no end.
        Run(2f);
        Assert.True(ContinueDialog.IsShown);
        _secondary.Finish(completed);
        Assert.Equal([continues], answers);
        Assert.False(ContinueDialog.IsShown);
    }

    [Fact]
    public void The_stars_button_offers_twenty_five_and_pays_once_per_watched_video()
    {
        BuildWithAds();
        PlayTo(3);
        Lose();
        var button = Ui.Result.rewardedVideoButton!;
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal("+25", Widget.message!.Text);
        var stars = PlayerProfile.StarsCount;

        // The video is made ready after the offer is already on screen, so the button does not
        // depend on one being loaded beforehand.
        _secondary.ReadyFrom = 0;
        Click(button);
        button.OnClick.Invoke();
        Assert.True(Widget.IsWaitingForAds);
        Assert.Single(_secondary.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Message.Contains("SecondaryRewardedVideoProvider", StringComparison.Ordinal));
        Assert.Equal("ResultScreen.AdsForStars.25", Manager.VideoAdsLabel);

        _secondary.Finish(true);
        Assert.Equal(stars + 25, PlayerProfile.StarsCount);
        // The reward must have reached the stored preferences as well as the profile in memory.
        Assert.Equal(stars + 25, Stored().GetInt(PrefsKey.StarsCount));
        Assert.False(button.GameObject.ActiveSelf);
        Assert.False(Widget.IsWaitingForAds);
    }

    [Fact]
    public void A_cancelled_video_grants_nothing_and_the_offer_stays()
    {
        BuildWithAds();
        PlayTo(3);
        Lose();
        var stars = PlayerProfile.StarsCount;
        _secondary.ReadyFrom = 0;
        Click(Ui.Result.rewardedVideoButton!);
        // Unlike a watched video, an early end leaves the button active, so the player can try
        // again.
        _secondary.Finish(false);
        Assert.Equal(stars, PlayerProfile.StarsCount);
        Assert.True(Ui.Result.rewardedVideoButton!.GameObject.ActiveSelf);
        Assert.False(Widget.IsWaitingForAds);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_banner_shows_outside_matches_from_the_configured_session(int session, bool shown)
    {
        // Each build counts as a new session, so building twice reaches session 2, the first with
        // a banner. Both builds share the one primary SDK, whose call list therefore also shows
        // that session 1 asked for nothing.
        for (var i = 0; i < session; i++) BuildWithAds();
        Assert.Equal(session, PlayerProfile.SessionIndex);
        var activated = Analytics.Events.Count(e => e.Contains("BannerAdsActivated", StringComparison.Ordinal));
        Assert.Equal(shown ? 1 : 0, activated);
        Assert.Equal(shown ? ["init", "listener PrimaryAdNetwork", "banner -10000 -50000"] : [], _primary.Calls);

        // Cleared so that the list holds just the match: the banner is hidden when play begins and
        // shown again after the loss.
        _primary.Calls.Clear();
        PlayTo(0);
        Lose();
        Assert.Equal(shown ? ["hide banner", "banner -10000 -50000"] : [], _primary.Calls);
    }

    /// <summary>
    /// Looked up in the active scene on each use, so it is the current manager even after another
    /// build.
    /// </summary>
    private static RewardedVideoManager Manager =>
        Scene.Active!.Find(RewardedVideoManager.ObjectName)!.GetComponent<RewardedVideoManager>()!;
}
