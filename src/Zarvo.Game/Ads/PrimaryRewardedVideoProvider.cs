namespace Zarvo.Game.Ads;

/// <summary>Rewarded videos from the main advertising SDK, through <see cref="PrimaryAdNetwork"/>.</summary>
public sealed class PrimaryRewardedVideoProvider : RewardedVideoProvider<PrimaryRewardedVideoProvider>
{
    [NonSerialized] private OnRewardedVideoFinished? _onVideoFinished;

    // A failed load reports nothing: it only starts the next preload, and the manager's wait covers it.
    protected override void WarmUp()
    {
        PrimaryAdNetwork.instance.PreloadVideo();
        PrimaryAdNetwork.OnVideoPlayed = () => ReportResult(RewardedVideoShowResult.Succeeded);
        PrimaryAdNetwork.OnVideoClosedByUser = () => ReportResult(RewardedVideoShowResult.Cancelled);
    }

    public override bool IsVideoAvailable => PrimaryAdNetwork.instance.IsVideoAvailable;

    public override bool ShowVideo(OnRewardedVideoFinished onVideoFinished)
    {
        if (!IsVideoAvailable) return false;
        _onVideoFinished = onVideoFinished;
        PrimaryAdNetwork.instance.ShowVideo();
        return true;
    }

    // Each played video is reported once; an event while none of ours plays reports nothing.
    private void ReportResult(RewardedVideoShowResult result)
    {
        var onVideoFinished = _onVideoFinished;
        if (onVideoFinished is null) return;
        onVideoFinished(result);
        _onVideoFinished = null;
    }
}
