namespace Zarvo.Services.Ads;

/// <summary>Where the ad of one placement stands.</summary>
public enum LocalAdSlotState
{
    Empty,
    Loading,
    Ready,
}
