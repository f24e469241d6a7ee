using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.Tests.Match;

namespace Zarvo.Game.Tests.Effects;

/// <summary>
/// The score counter and a ring block to break combos on, with a way to count a clean or a ring-touched score
/// for a ball through real contacts. Build inside a scene load with <see cref="AddCounterAndRing"/>.
/// </summary>
public abstract class EffectsTestBase : MatchTestBase
{
    private static readonly Vector2 _ringSpot = new(-2.5f, -10f);

    protected ScoreCounter Counter { get; private set; } = null!;

    protected void AddCounterAndRing()
    {
        Counter = new GameObject("Score").AddComponent<ScoreCounter>();
        Block(ScoreBonusChecker.RingTag, _ringSpot - new Vector2(0f, 1f), new Vector2(1.5f, 0.2f));
    }

    /// <summary>One counted score of <paramref name="ball"/>: 'R' after touching the ring, 'C' clean.</summary>
    protected void Score(ZarvoBall ball, char kind)
    {
        var checker = ball.BonusChecker!;
        checker.ResetTouchInfo();
        if (kind == 'R')
        {
            var back = ball.Transform.Position;
            var gravity = ball.Body!.GravityScale;
            ball.Body.GravityScale = 1f;
            Place(ball, _ringSpot);
            StepUntil(() => checker.IsRingTouched, what: "the ring contact");
            ball.Body.GravityScale = gravity;
            Place(ball, new Vector2(back.X, back.Y));
        }
        Counter.OnBallScore(ball);
        Steps(1);
    }
}
