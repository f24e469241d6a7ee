namespace Zarvo.Game.Platform;

/// <summary>How a played ad of the second rewarded-video SDK ended.</summary>
public sealed class AdFinishedEventArgs(bool isCompletedView) : EventArgs
{
    /// <summary>The ad was watched to its end.</summary>
    public bool IsCompletedView { get; } = isCompletedView;
}
