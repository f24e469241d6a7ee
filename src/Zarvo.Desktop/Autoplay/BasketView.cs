using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// What the bot sees of one basket: its score trigger, the rims (colliders tagged "Ring") and the boards (tagged
/// "Sheet") under it. The parts are found once; their places are read by <see cref="Look"/> once per decision
/// (the basket slides in and tilts, but nothing moves while a decision is made), so that judging hundreds of
/// predicted points does not compute every rim's bounds again for each.
/// </summary>
internal sealed class BasketView
{
    private readonly ScoreTrigger? _trigger;
    private readonly Collider2D[] _rims;
    private readonly Collider2D[] _boards;
    private readonly (Vector2 Center, float Radius)[] _rimPlaces;
    private readonly Bounds2D[] _boardPlaces;
    private Bounds2D _triggerPlace;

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
        _rimPlaces = new (Vector2, float)[_rims.Length];
        _boardPlaces = new Bounds2D[_boards.Length];
        Look();
    }

    public ZarvoBasket Basket { get; }

    /// <summary>A basket the bot can aim at: it has a score trigger and at least one rim.</summary>
    public bool IsUsable => _trigger.IsAlive() && _trigger.Collider.IsAlive() && _rims.Length > 0;

    /// <summary>Reads the places of the trigger, rims and boards as they are now; the other members answer from them.</summary>
    public void Look()
    {
        _triggerPlace = _trigger.IsAlive() && _trigger.Collider.IsAlive() ? _trigger.Collider.Bounds : default;
        for (var i = 0; i < _rims.Length; i++)
        {
            // A rim is taken as the circle inside its bounds.
            var bounds = _rims[i].Bounds;
            _rimPlaces[i] = (bounds.Center, MathF.Min(bounds.Extents.X, bounds.Extents.Y));
        }
        for (var i = 0; i < _boards.Length; i++) _boardPlaces[i] = _boards[i].Bounds;
        if (_rims.Length == 0)
        {
            RingHeight = _triggerPlace.Max.Y;
            RimLeft = RimRight = RimRadius = 0f;
            return;
        }
        float sum = 0f, left = float.PositiveInfinity, right = float.NegativeInfinity, radius = 0f;
        foreach (var (center, r) in _rimPlaces)
        {
            sum += center.Y;
            left = MathF.Min(left, center.X - r);
            right = MathF.Max(right, center.X + r);
            radius = MathF.Max(radius, r);
        }
        RingHeight = sum / _rims.Length;
        RimLeft = left;
        RimRight = right;
        RimRadius = radius;
    }

    /// <summary>The score area in world units.</summary>
    public Bounds2D Trigger => _triggerPlace;

    public int RimCount => _rims.Length;

    /// <summary>Centre and radius of rim <paramref name="i"/>.</summary>
    public (Vector2 Center, float Radius) Rim(int i) => _rimPlaces[i];

    public int BoardCount => _boards.Length;

    public Bounds2D Board(int i) => _boardPlaces[i];

    /// <summary>The height of the ring: the mean height of the rims' centres.</summary>
    public float RingHeight { get; private set; }

    /// <summary>The rims' outer left edge.</summary>
    public float RimLeft { get; private set; }

    /// <summary>The rims' outer right edge.</summary>
    public float RimRight { get; private set; }

    /// <summary>The largest rim radius.</summary>
    public float RimRadius { get; private set; }
}
