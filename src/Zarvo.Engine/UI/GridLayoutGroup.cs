using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Places the active children that have a RectTransform in a grid of equal cells, row by row from the upper left
/// corner, inside the padding. Each child is anchored to the upper left corner and sized to the cell; its pivot is
/// kept. The block of cells sits in the free space by <see cref="ChildAlignment"/>. The layout runs in LateUpdate
/// every frame (a few property writes a child), so added, removed or re-activated children are placed before
/// drawing; <see cref="LayOut"/> runs it at once.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public Padding Padding { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns for <see cref="GridConstraint.FixedColumnCount"/>; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    /// <summary>The height the grid needs for its active children, padding included.</summary>
    public float PreferredHeight
    {
        get
        {
            var count = CountChildren();
            var rows = count == 0 ? 0 : (count + ColumnCount(count) - 1) / ColumnCount(count);
            return Padding.Vertical + Extent(rows, CellSize.Y, Spacing.Y);
        }
    }

    /// <summary>The width the grid needs for its active children, padding included.</summary>
    public float PreferredWidth
    {
        get
        {
            var count = CountChildren();
            return Padding.Horizontal + Extent(Math.Min(count, ColumnCount(count)), CellSize.X, Spacing.X);
        }
    }

    protected override void LateUpdate() => LayOut();

    public void LayOut()
    {
        var count = CountChildren();
        if (count == 0) return;
        var rect = GetComponent<RectTransform>()?.Rect ?? default;
        var columns = ColumnCount(count);
        var rows = (count + columns - 1) / columns;
        var usedColumns = Math.Min(count, columns);
        var freeX = rect.Width - Padding.Horizontal - Extent(usedColumns, CellSize.X, Spacing.X);
        var freeY = rect.Height - Padding.Vertical - Extent(rows, CellSize.Y, Spacing.Y);
        var startX = Padding.Left + freeX * ((int)ChildAlignment % 3 * 0.5f);
        var startY = Padding.Top + freeY * ((int)ChildAlignment / 3 * 0.5f);

        var children = Transform.Children;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = ChildRect(children[i]);
            if (child is null) continue;
            var column = index % columns;
            var row = index / columns;
            index++;
            var left = startX + column * (CellSize.X + Spacing.X);
            var top = startY + row * (CellSize.Y + Spacing.Y);
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = CellSize;
            var pivot = child.Pivot;
            child.AnchoredPosition = new Vector2(left + pivot.X * CellSize.X, -top - (1f - pivot.Y) * CellSize.Y);
        }
    }

    private int ColumnCount(int count)
    {
        if (Constraint == GridConstraint.FixedColumnCount) return _constraintCount;
        var step = CellSize.X + Spacing.X;
        if (step <= 0f) return Math.Max(1, count);
        var width = GetComponent<RectTransform>()?.Rect.Width ?? 0f;
        // The small allowance keeps an exact fit from losing a column to rounding.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / step));
    }

    private static float Extent(int cells, float cell, float spacing) => cells <= 0 ? 0f : cells * cell + (cells - 1) * spacing;

    private int CountChildren()
    {
        var n = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (ChildRect(children[i]) is not null) n++;
        }
        return n;
    }

    private static RectTransform? ChildRect(Transform child)
        => child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
}
