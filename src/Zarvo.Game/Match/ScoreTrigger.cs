using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Match;

/// <summary>
/// The score area of one basket. A ball counts when it enters the area from above (or level with its centre) and
/// leaves it level with the centre or below; a ball that came from below, or went back up and out, scores nothing.
/// </summary>
public sealed class ScoreTrigger : Behaviour
{
    private BoxCollider2D? _collider;
    private ZarvoBasket? _basket;

    [NonSerialized] private readonly List<ZarvoBall?> _ballsToStrike = [];

    /// <summary>The basket's score area, a trigger.</summary>
    public BoxCollider2D? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>The basket this trigger belongs to; a score through it becomes the ball's last scored basket.</summary>
    public ZarvoBasket? Basket
    {
        get => _basket;
        set => _basket = value;
    }

    /// <summary>Balls that entered from above and have not left yet.</summary>
    internal int BallsInside => _ballsToStrike.Count;

    /// <summary>The centre of the score area in world x and y.</summary>
    public Vector2 Center => _collider.IsAlive() ? _collider.Bounds.Center : Flat(Transform.Position);

    protected override void Awake()
    {
        if (!_collider.IsAlive()) Log.Error($"{nameof(ScoreTrigger)} on '{Name}' has no trigger collider.");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.GetComponent<ZarvoBall>();
        if (!ball.IsAlive()) return;
        if (ball.Center.Y < Center.Y) return;
        _ballsToStrike.Add(ball);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var ball = other.GetComponent<ZarvoBall>();
        if (ball is null || !_ballsToStrike.Remove(ball)) return;
        if (!ball.IsAlive()) return;
        if (ball.Center.Y > Center.Y) return;
        ball.LastScoredBasket = _basket;
        ScoreCounter.instance?.OnBallScore(ball);
    }

    protected override void Update() => _ballsToStrike.RemoveDead();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
