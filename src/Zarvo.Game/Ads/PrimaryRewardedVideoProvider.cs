namespace Zarvo.Game.Ads;

/// <summary>Rewarded videos from the main advertising SDK, through <see cref="PrimaryAdNetwork"/>.</summary>
public sealed class PrimaryRewardedVideoProvider : RewardedVideoProvider<PrimaryRewardedVideoProvider>
{
    [NonSerialized] private OnRewardedVideoFinished? _onVideoFinished;
    [NonSerialized] private Action? _onPlayed;
    [NonSerialized] private Action? _onClosedByUser;

    // A failed load reports nothing: it only starts the next preload, and the manager's wait covers it.
    protected override void WarmUp()
    {
        PrimaryAdNetwork.instance.PreloadVideo();
        PrimaryAdNetwork.OnVideoPlayed = _onPlayed = () => ReportResult(RewardedVideoShowResult.Succeeded);
        PrimaryAdNetwork.OnVideoClosedByUser = _onClosedByUser = () => ReportResult(RewardedVideoShowResult.Cancelled);
    }

    // The network's handlers lead here: once this object is gone they must neither reach it nor keep it alive.
    protected override void OnDestroy()
    {
        if (PrimaryAdNetwork.OnVideoPlayed == _onPlayed) PrimaryAdNetwork.OnVideoPlayed = null;
        if (PrimaryAdNetwork.OnVideoClosedByUser == _onClosedByUser) PrimaryAdNetwork.OnVideoClosedByUser = null;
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
