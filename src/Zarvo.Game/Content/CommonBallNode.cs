using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Game.Content;

/// <summary>A node for a ball bought with stars: its price, and whether the balance covers it.</summary>
public sealed class CommonBallNode : AbstractBallNode
{
    public Label? price;
    public GameObject? available;
    public GameObject? unavailable;

    [NonSerialized] private StarsContentLock? _lock;

    protected override void OnInit(BallContent content) => _lock = content.Lock as StarsContentLock;

    protected override void OnValidateNode()
    {
        if (_lock is null) return;
        if (price.IsAlive()) price.Text = _lock.Price.ToString(CultureInfo.InvariantCulture);
        var canUnlock = _lock.CanUnlock;
        if (available.IsAlive()) available.SetActive(canUnlock);
        if (unavailable.IsAlive()) unavailable.SetActive(!canUnlock);
    }

    // Too few stars: nothing happens, and the node already shows it cannot be bought.
    protected override void OnClickLockedNode()
    {
        if (_lock is not null && _lock.TryUnlock()) SelectBall();
    }
}
