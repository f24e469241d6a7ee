namespace Zarvo.Game.Ads;

/// <summary>The banner of the main advertising SDK.</summary>
public sealed class PrimaryBannerAdsProvider : BannerAdsProvider
{
    // Touching the wrapper creates it, which initialises the SDK.
    public override void Init() => _ = PrimaryAdNetwork.instance;

    public override void Show() => PrimaryAdNetwork.instance.ShowBanner();

    public override void Hide() => PrimaryAdNetwork.instance.HideBanner();
}
