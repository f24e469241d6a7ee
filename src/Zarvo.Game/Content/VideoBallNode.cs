using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Game.Content;

/// <summary>A node for a ball earned with rewarded videos: the videos needed and how many are still to watch.</summary>
public sealed class VideoBallNode : AbstractBallNode
{
    public Label? price;
    public Image? progressIndicator;

    [NonSerialized] private VideoContentLock? _lock;

    protected override void OnInit(BallContent content) => _lock = content.Lock as VideoContentLock;

    protected override void OnValidateNode()
    {
        if (_lock is null) return;
        if (price.IsAlive()) price.Text = _lock.Price.ToString(CultureInfo.InvariantCulture);
        if (progressIndicator.IsAlive())
            progressIndicator.FillAmount = _lock.Price > 0 ? 1f - _lock.VideosWatched / (float)_lock.Price : 0f;
    }

    protected override void OnClickLockedNode()
    {
        if (_lock is not null) WatchVideoDialog.Show(_lock, OnExit);
    }

    // The dialog has closed: a finished count selects the ball, otherwise the progress may have moved.
    private void OnExit()
    {
        if (IsLocked) Validate();
        else SelectBall();
    }
}
