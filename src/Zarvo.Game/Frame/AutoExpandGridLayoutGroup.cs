using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Frame;

/// <summary>
/// Sizes the cells of a grid with a fixed number of columns to the grid's current width (cell width = width /
/// columns, height = width / aspect) and makes the grid as tall as its rows, every frame before the grid lays out.
/// Spacing and padding are not taken into account.
/// </summary>
public sealed class AutoExpandGridLayoutGroup : Behaviour
{
    /// <summary>Cell width over height.</summary>
    public float aspect = 1f;

    [NonSerialized] private RectTransform? _transform;
    [NonSerialized] private GridLayoutGroup? _grid;

    protected override void Awake()
    {
        _transform = GetComponent<RectTransform>();
        if (_transform is null) Log.Error($"AutoExpandGridLayoutGroup on '{Name}' has no RectTransform; the grid is not sized");
        if (!(aspect > 0f)) Log.Error($"AutoExpandGridLayoutGroup on '{Name}': aspect {aspect} must be positive; the grid is not sized");
    }

    // In Update, so the grid's own layout later in the frame uses the new cells.
    protected override void Update() => Resize();

    public void Resize()
    {
        if (!_grid.IsAlive()) _grid = GetComponent<GridLayoutGroup>();
        if (!_grid.IsAlive() || !_transform.IsAlive() || !(aspect > 0f)) return;
        var n = _grid.ConstraintCount;
        var w = _transform.Rect.Width / n;
        var h = w / aspect;
        _grid.CellSize = new Vector2(w, h);
        var children = Transform.Children.Count;
        var rows = children / n + (children % n > 0 ? 1 : 0);
        _transform.SizeDelta = new Vector2(_transform.SizeDelta.X, rows * h);
    }
}
