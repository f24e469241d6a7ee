using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Ads;

/// <summary>
/// Rewarded videos from the second SDK, for the first of its placements. The SDK follows the application's pause
/// state from the moment this provider exists.
/// </summary>
public sealed class SecondaryRewardedVideoProvider : RewardedVideoProvider<SecondaryRewardedVideoProvider>
{
    public string appID = AdsBuildSettings.SecondaryAppId;
    public string[] placementID = [AdsBuildSettings.SecondaryPlacement];

    [NonSerialized] private OnRewardedVideoFinished? _onVideoFinished;
    [NonSerialized] private ISecondaryAdSdk? _sdk;

    protected override void WarmUp()
    {
        _sdk = AdSdks.Secondary;
        if (_sdk is null)
        {
            Log.Warning("SecondaryRewardedVideoProvider: this build has no second ad SDK; no videos come from it");
            return;
        }
        if (!IsApplicationId(appID))
            Log.Error($"SecondaryRewardedVideoProvider: the application id '{appID}' is not 24 lower-case hexadecimal digits");
        if (placementID.Length == 0)
            Log.Error("SecondaryRewardedVideoProvider: no placement is set; no videos come from it");
        _sdk.Initialize(appID, placementID);
        _sdk.AdFinished += OnAdFinished;
    }

    public override bool IsVideoAvailable => _sdk is not null && placementID.Length > 0 && _sdk.IsAdvertAvailable(placementID[0]);

    public override bool ShowVideo(OnRewardedVideoFinished onVideoFinished)
    {
        if (!IsVideoAvailable) return false;
        _sdk!.PlayAd(placementID[0]);
        _onVideoFinished = onVideoFinished;
        return true;
    }

    // The placement is not looked at: only the first one is ever played.
    private void OnAdFinished(string placement, AdFinishedEventArgs args)
    {
        var onVideoFinished = _onVideoFinished;
        if (onVideoFinished is null) return;
        onVideoFinished(args.IsCompletedView ? RewardedVideoShowResult.Succeeded : RewardedVideoShowResult.Cancelled);
        _onVideoFinished = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Also before the warm-up: the SDK is told whenever this provider exists.
        var sdk = _sdk ?? AdSdks.Secondary;
        if (sdk is null) return;
        if (paused) sdk.Pause();
        else sdk.Resume();
    }

    protected override void OnDestroy()
    {
        if (_sdk is not null) _sdk.AdFinished -= OnAdFinished;
    }

    private static bool IsApplicationId(string? id)
    {
        if (id is not { Length: 24 }) return false;
        foreach (var c in id)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        }
        return true;
    }
}
