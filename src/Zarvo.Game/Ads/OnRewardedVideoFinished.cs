namespace Zarvo.Game.Ads;

/// <summary>Handed to the provider that plays a video; it calls it once, when the video ends.</summary>
public delegate void OnRewardedVideoFinished(RewardedVideoShowResult result);
