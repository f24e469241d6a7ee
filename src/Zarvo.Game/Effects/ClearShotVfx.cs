using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Effects;

/// <summary>
/// A burst at the basket for a clean shot through it: the base effect up to a combo of 3, the explosion above.
/// It listens from creation, also while its basket is hidden.
/// </summary>
public sealed class ClearShotVfx : Behaviour
{
    private ZarvoBasket? _basket;
    private ParticleSystem? _baseVfx;
    private ParticleSystem? _explosionVfx;

    public ZarvoBasket? Basket
    {
        get => _basket;
        set => _basket = value;
    }

    /// <summary>Played for clean shots at combo counts of 3 or less.</summary>
    public ParticleSystem? BaseVfx
    {
        get => _baseVfx;
        set => _baseVfx = value;
    }

    /// <summary>Played for clean shots at combo counts above 3.</summary>
    public ParticleSystem? ExplosionVfx
    {
        get => _explosionVfx;
        set => _explosionVfx = value;
    }

    protected override void Awake()
    {
        if (!_basket.IsAlive()) Log.Error($"ClearShotVfx on '{Name}' has no basket; it never plays");
        ScoreCounter.OnScore += OnScore;
    }

    protected override void OnDestroy() => ScoreCounter.OnScore -= OnScore;

    private void OnScore(ZarvoBall ball, int scoreForBall)
    {
        if (_basket is null || !ReferenceEquals(_basket, ball.LastScoredBasket)) return;
        if (ball.Bonus != BonusOnScore.ClearShot) return;
        var vfx = ScoreCounter.ComboCount <= 3 ? _baseVfx : _explosionVfx;
        if (vfx.IsAlive()) vfx.Play();
    }
}
