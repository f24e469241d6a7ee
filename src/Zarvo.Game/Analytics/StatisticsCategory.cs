namespace Zarvo.Game.Analytics;

/// <summary>The category of a statistics event; the analytics receive its name, never its number.</summary>
public enum StatisticsCategory
{
    Event = 0,
    FreeGift = 1,
    RewardedVideo = 2,
    BannerAds = 3,
    UnlockContent = 4,
    Gameplay = 5,
    Social = 6,
    Ftue = 7,
}
