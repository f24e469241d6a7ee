/*
 * Checks where a grid layout puts its children and what size it reports as preferred. The
 * constructor builds a grid with seven children, each test changes settings or children and runs a
 * frame so that the layout is applied, then compares screen rectangles. Expected positions follow
 * from the padding plus whole steps of cell size and spacing.
 */
using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

public sealed class GridLayoutGroupTests : UiTestBase
{
    private readonly GridLayoutGroup _grid;
    private readonly List<RectTransform> _children = [];

    // A 400 by 300 grid at the window's upper left corner, so screen and grid positions agree.
    public GridLayoutGroupTests()
    {
        var canvas = NewCanvas();
        _grid = ScreenBox("Grid", canvas.Transform, 0, 0, 400, 300).GameObject.AddComponent<GridLayoutGroup>();
        _grid.CellSize = new Vector2(100, 50);
        _grid.Spacing = new Vector2(10, 20);
        // The first value is the left padding and the third the top padding; right and bottom are
        // zero.
        _grid.Padding = new Padding(5, 0, 15, 0);
        _grid.Constraint = GridConstraint.FixedColumnCount;
        _grid.ConstraintCount = 3;
        for (var i = 0; i < 7; i++)
        {
            var child = Element($"Cell{i}", _grid.Transform);
            // Children keep their own pivots; the layout places their rectangles all the same.
            child.Pivot = new Vector2(i % 2 == 0 ? 0.5f : 0f, i % 3 == 0 ? 1f : 0.25f);
            _children.Add(child);
        }
    }

    [Fact]
    public void Seven_children_in_three_columns_fill_rows_from_the_upper_left()
    {
        Frame();
        for (var i = 0; i < 7; i++)
        {
            // A step is cell plus gap, 110 across and 70 down. Child 5 is in column 2 of row 1, so
            // it lands at 5 + 220 = 225 and 15 + 70 = 85.
            var expected = new RectangleF(5 + i % 3 * 110, 15 + i / 3 * 70, 100, 50);
            var actual = _children[i].GetScreenRect();
            Assert.True(Vector2.Distance(new(expected.X, expected.Y), new(actual.X, actual.Y)) < 1e-3f
                && MathF.Abs(actual.Width - 100) < 1e-3f && MathF.Abs(actual.Height - 50) < 1e-3f,
                $"cell {i}: expected {expected}, got {actual}");
        }
        // Three rows: top padding, three cells and two gaps.
        Assert.Equal(15 + 3 * 50 + 2 * 20, _grid.PreferredHeight, 3);
        Assert.Equal(5 + 3 * 100 + 2 * 10, _grid.PreferredWidth, 3);
    }

    /// <summary>
    /// A deactivate value of -1 leaves every child active. Three columns take 320 of the 395 units
    /// beside the left padding, so centring starts at 5 + 75 / 2 = 42.5. Lower right starts at 400
    /// - 320 = 80 and 300 - 190 = 110. Flexible also gives three columns, as a fourth would need
    /// 430.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, Alignment.UpperLeft, -1, 7, 5f, 15f, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 3, Alignment.UpperLeft, 1, 6, 5f, 15f, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, Alignment.UpperLeft, -1, 7, 5f, 15f, 4)]
    [InlineData(GridConstraint.Flexible, 0, Alignment.UpperLeft, -1, 7, 5f, 15f, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 3, Alignment.UpperCenter, -1, 7, 42.5f, 15f, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 3, Alignment.LowerRight, -1, 7, 80f, 110f, 3)]
    public void Columns_alignment_and_inactive_children_decide_where_cells_go(
        GridConstraint constraint, int columns, Alignment alignment, int deactivate, int placed, float firstX, float firstY, int rows)
    {
        _grid.Constraint = constraint;
        _grid.ConstraintCount = columns;
        _grid.ChildAlignment = alignment;
        if (deactivate >= 0) _children[deactivate].GameObject.SetActive(false);
        Frame();

        var active = _children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(placed, active.Count);
        var first = active[0].GetScreenRect();
        Assert.Equal(firstX, first.X, 3);
        Assert.Equal(firstY, first.Y, 3);
        // The child after an inactive one moves up into its cell.
        if (deactivate >= 0) Assert.Equal(5 + 110, active[1].GetScreenRect().X, 3);
        // Alignment moves the cells but leaves the preferred height alone: three rows give 205 in
        // each alignment.
        Assert.Equal(15 + rows * 50 + (rows - 1) * 20, _grid.PreferredHeight, 3);
    }

    [Fact]
    public void Children_added_later_are_placed_by_the_next_frame()
    {
        // This frame lays out the first seven, so the late child has to trigger a new layout. As
        // index 7 it goes to column 1 of row 2.
        Frame();
        var late = Element("Late", _grid.Transform);
        Frame();
        Assert.Equal(new RectangleF(5 + 110, 15 + 2 * 70, 100, 50), late.GetScreenRect());

        foreach (var c in _children) c.GameObject.SetActive(false);
        late.GameObject.SetActive(false);
        // With no active child only the padding remains, and no negative gap is added for zero
        // rows. No frame runs in between, so the value must already reflect the deactivations.
        Assert.Equal(15, _grid.PreferredHeight, 3);
    }
}
