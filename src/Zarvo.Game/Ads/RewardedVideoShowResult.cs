namespace Zarvo.Game.Ads;

/// <summary>How a provider says its video ended.</summary>
public enum RewardedVideoShowResult
{
    Failed = 0,
    Cancelled = 1,
    Succeeded = 2,
}
