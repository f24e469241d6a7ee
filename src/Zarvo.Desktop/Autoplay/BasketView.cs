using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// What the bot sees of one basket: its score trigger, the rims (colliders tagged "Ring") and the boards (tagged
/// "Sheet") under it. The parts are found once; their places are read live, since the basket slides in and tilts.
/// </summary>
internal sealed class BasketView
{
    private readonly ScoreTrigger? _trigger;
    private readonly Collider2D[] _rims;
    private readonly Collider2D[] _boards;

    public BasketView(ZarvoBasket basket)
    {
        Basket = basket;
        _trigger = basket.GetComponentInChildren<ScoreTrigger>(true);
        var rims = new List<Collider2D>();
        var boards = new List<Collider2D>();
        foreach (var collider in basket.GetComponentsInChildren<Collider2D>(true))
        {
            if (collider.IsTrigger) continue;
            if (collider.CompareTag(ScoreBonusChecker.RingTag)) rims.Add(collider);
            else if (collider.CompareTag(ScoreBonusChecker.BoardTag)) boards.Add(collider);
        }
        _rims = [.. rims];
        _boards = [.. boards];
    }

    public ZarvoBasket Basket { get; }

    /// <summary>A basket the bot can aim at: it has a score trigger and at least one rim.</summary>
    public bool IsUsable => _trigger.IsAlive() && _trigger.Collider.IsAlive() && _rims.Length > 0;

    /// <summary>The score area in world units.</summary>
    public Bounds2D Trigger => _trigger.IsAlive() && _trigger.Collider.IsAlive() ? _trigger.Collider.Bounds : default;

    public int RimCount => _rims.Length;

    /// <summary>Centre and radius of rim <paramref name="i"/> (a rim is taken as the circle inside its bounds).</summary>
    public (Vector2 Center, float Radius) Rim(int i)
    {
        var bounds = _rims[i].Bounds;
        return (bounds.Center, MathF.Min(bounds.Extents.X, bounds.Extents.Y));
    }

    public int BoardCount => _boards.Length;

    public Bounds2D Board(int i) => _boards[i].Bounds;

    /// <summary>The height of the ring: the mean height of the rims' centres.</summary>
    public float RingHeight
    {
        get
        {
            if (_rims.Length == 0) return Trigger.Max.Y;
            var sum = 0f;
            for (var i = 0; i < _rims.Length; i++) sum += Rim(i).Center.Y;
            return sum / _rims.Length;
        }
    }
}
