using Zarvo.Engine;

namespace Zarvo.Game.Ads;

/// <summary>A banner network as <see cref="BannerAds"/> drives it.</summary>
public abstract class BannerAdsProvider : Behaviour
{
    public abstract void Init();

    public abstract void Show();

    public abstract void Hide();
}
