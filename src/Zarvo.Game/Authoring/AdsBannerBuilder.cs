using Zarvo.Engine;
using Zarvo.Game.Ads;

namespace Zarvo.Game.Authoring;

/// <summary>The banner advert: the main network's banner, shown outside matches from the second session on.</summary>
public static class AdsBannerBuilder
{
    public const int SessionsCountNeededToShowAds = 2;

    public static BannerAds Build()
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using var loading = scene.BeginLoad();
        var go = new GameObject("BannerAds");
        var banner = go.AddComponent<BannerAds>();
        banner.sessionsCountNeededToShowAds = SessionsCountNeededToShowAds;
        banner.provider = go.AddComponent<PrimaryBannerAdsProvider>();
        return banner;
    }
}
