namespace Zarvo.Game.Analytics;

/// <summary>What a statistics event records; the analytics receive its name, never its number.</summary>
public enum StatisticsAction
{
    FreeGiftButtonPressed,
    FreeGiftButtonSkipped,
    FreeGiftSpin,
    RewardedVideoTechnicalError,
    RewardedVideoWatched,
    RewardedVideoClosedByUser,
    RewardedVideoNoAds,
    CommonBallUnlock,
    VideoBallUnlock,
    FortuneBallUnlock,
    ReportScore,
    BannerAdsActivated,
    RateUsPressed,
    FirstSessionTime,
    LaunchTime,
}
