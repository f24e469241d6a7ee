namespace Zarvo.Game.Content;

/// <summary>A node for a ball that only the fortune wheel gives: a locked one explains where to win it.</summary>
public sealed class FortuneBallNode : AbstractBallNode
{
    [NonSerialized] private FortuneWheelContentLock? _lock;

    /// <summary>The ball's live lock, once the node is bound.</summary>
    public FortuneWheelContentLock? FortuneLock => _lock;

    protected override void OnInit(BallContent content) => _lock = content.Lock as FortuneWheelContentLock;

    protected override void OnClickLockedNode() => FortuneBallDescriptionDialog.Show(null);
}
