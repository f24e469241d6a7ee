using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Effects;

/// <summary>
/// Sets a basket on fire when a ball scores through it while the previous score left the combo above 2 (the ball
/// arrives burning): flames play, the basket turns black and the net vanishes. The flag is shared by both baskets,
/// so the score that first reaches a combo of 3 only arms it and the next score, through either basket, burns. The
/// basket gets its colours back when it is next shown. It listens from creation, also while its basket is hidden.
/// </summary>
public sealed class BurningNetVfx : Behaviour
{
    private static bool _isOnFire;

    private ParticleSystem? _particleSystem;
    private ZarvoBasket? _basket;
    private NetRenderer? _net;

    public ParticleSystem? ParticleSystem
    {
        get => _particleSystem;
        set => _particleSystem = value;
    }

    public ZarvoBasket? Basket
    {
        get => _basket;
        set => _basket = value;
    }

    public NetRenderer? Net
    {
        get => _net;
        set => _net = value;
    }

    /// <summary>Whether the previous score left the combo count above 2.</summary>
    public static bool IsOnFire => _isOnFire;

    /// <summary>Forgets the previous match's combo; the match calls it when a match starts.</summary>
    public static void Clear() => _isOnFire = false;

    protected override void Awake()
    {
        if (!_basket.IsAlive()) Log.Error($"BurningNetVfx on '{Name}' has no basket; it never burns");
        ScoreCounter.OnScore += OnScore;
    }

    protected override void OnDestroy() => ScoreCounter.OnScore -= OnScore;

    private void OnScore(ZarvoBall ball, int scoreForBall)
    {
        if (_basket is null || !ReferenceEquals(_basket, ball.LastScoredBasket)) return;
        if (_isOnFire)
        {
            if (_particleSystem.IsAlive()) _particleSystem.Play();
            if (_basket.IsAlive()) _basket.SetColor(new Color(0f, 0f, 0f, 1f));
            if (_net.IsAlive()) _net.SetColor(new Color(0f, 0f, 0f, 0f));
        }
        _isOnFire = ScoreCounter.ComboCount > 2;
    }
}
