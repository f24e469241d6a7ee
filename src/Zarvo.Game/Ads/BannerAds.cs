using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Ads;

/// <summary>
/// Whether this run shows a banner, and the way to show and hide it. Banners are on from the configured session
/// on; the session index does not change during a run, so a run has them throughout or not at all.
/// </summary>
public sealed class BannerAds : SingletonBehaviour<BannerAds>
{
    /// <summary>The first session index that shows banners.</summary>
    public int sessionsCountNeededToShowAds = 2;

    public BannerAdsProvider? provider;

    [NonSerialized] private bool _showing;

    private bool IsAdsActive => PlayerProfile.SessionIndex >= sessionsCountNeededToShowAds && provider.IsAlive();

    /// <summary>A banner is asked to show now: screens keep the bottom of the window free for it.</summary>
    public static bool IsShowing => instance.IsAlive() && instance._showing;

    public void Show()
    {
        if (!IsAdsActive) return;
        _showing = true;
        provider!.Show();
    }

    public void Hide()
    {
        if (!IsAdsActive) return;
        _showing = false;
        provider!.Hide();
    }

    protected override void Start()
    {
        if (!IsAdsActive) return;
        StatisticsManager.LogEvent(StatisticsAction.BannerAdsActivated, StatisticsCategory.BannerAds, "", 0);
        provider!.Init();
        Show();
    }
}
