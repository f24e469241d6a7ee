/*
 * Checks how a RectTransform turns anchors, pivot, size and offsets into a rectangle on screen,
 * and how a canvas scales to its window. The tests build a canvas and elements with the UiTestBase
 * helpers, set the layout values and compare the results with numbers worked out by hand. Layout
 * values count y upwards from the bottom while screen rectangles count it downwards from the top,
 * so expected values are flipped against the window height. No frame is run: results are read
 * straight after the setters.
 */
using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine.Tests.UI;

public sealed class RectTransformTests : UiTestBase
{
    /// <summary>
    /// Compares the four parts separately to within 0.001, because scaling and flipping in floats
    /// need not land on exact values. A NaN fails too, since its comparison is false.
    /// </summary>
    private static void Near(RectangleF expected, RectangleF actual)
    {
        const float eps = 1e-3f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    private static void Near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public sealed record Placement(
        string Case, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition, RectangleF Screen)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list the properties, so a row prints
        /// as its case name.
        /// </summary>
        public override string ToString() => Case;
    }

    // Screen rectangles in a 540 by 960 window at scale 1 (y down from the top).
    public static TheoryData<Placement> Placements => new()
    {
        new("centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new(220, 455, 100, 50)),
        new("lower left, moved", new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 20), new(10, 890, 100, 50)),
        new("upper right, moved in", new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -20), new(430, 20, 100, 50)),
        new("upper left pivot, centre anchors", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(100, 50), new(0, 0), new(270, 480, 100, 50)),
        new("stretched, inset", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -100), new(0, 0), new(20, 50, 500, 860)),
        new("stretched, inset, moved", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -100), new(5, -5), new(25, 55, 500, 860)),
        new("top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 120), new(0, 0), new(0, 0, 540, 120)),
        new("left half, grown", new(0, 0), new(0.5f, 1), new(0, 0), new(10, 0), new(0, 0), new(0, 0, 280, 960)),
    };

    /// <summary>
    /// In the lower left row the pivot corner lies 20 above the window's bottom, so the top is 20 +
    /// 50 = 70 above it and 960 - 70 gives y 890. With stretched anchors SizeDelta is added to the
    /// anchor span: 540 - 40 = 500 wide and 960 - 100 = 860 high.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_position_place_the_element(Placement p)
    {
        var canvas = NewCanvas();
        var rt = Element("E", canvas.Transform);
        rt.SetAnchors(p.AnchorMin, p.AnchorMax);
        rt.Pivot = p.Pivot;
        rt.SizeDelta = p.SizeDelta;
        rt.AnchoredPosition = p.AnchoredPosition;

        Near(p.Screen, rt.GetScreenRect());
        // The own rectangle is the same size, placed about the pivot.
        Near(new RectangleF(-p.Pivot.X * p.Screen.Width, -p.Pivot.Y * p.Screen.Height, p.Screen.Width, p.Screen.Height), rt.Rect);
    }

    [Fact]
    public void Offsets_move_single_corners_of_a_stretched_element()
    {
        var canvas = NewCanvas();
        var rt = Element("E", canvas.Transform);
        rt.SetAnchors(new Vector2(0.2f, 0f), new Vector2(0.8f, 1f));
        // The off-centre pivot must not show in the expected rectangles, since the offsets are
        // measured from the anchor corners.
        rt.Pivot = new Vector2(0.3f, 0.7f);

        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        // Anchors span x 108..432 and the whole height; corners pulled in by the offsets.
        Near(new RectangleF(118, 40, 284, 900), rt.GetScreenRect());
        Near(new Vector2(10, 20), rt.OffsetMin);
        Near(new Vector2(-30, -40), rt.OffsetMax);
        // SizeDelta is OffsetMax minus OffsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Near(new Vector2(-40, -60), rt.SizeDelta);

        // Setting one corner leaves the other where it was.
        rt.OffsetMax = new Vector2(0, 0);
        Near(new RectangleF(118, 0, 314, 940), rt.GetScreenRect());
        Near(new Vector2(10, 20), rt.OffsetMin);
    }

    [Fact]
    public void Nested_elements_lay_out_in_their_parent_and_follow_its_scale()
    {
        var canvas = NewCanvas();
        var parent = Element("Parent", canvas.Transform);
        // Anchors and pivot keep their defaults, which the expected numbers show to be the centre:
        // the middle is at 270 + 50 = 320, with 100 to either side.
        parent.SizeDelta = new Vector2(200, 100);
        parent.AnchoredPosition = new Vector2(50, 0);
        var child = Element("Child", parent.Transform);
        child.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        child.OffsetMin = new Vector2(5, 5);
        child.OffsetMax = new Vector2(-5, -5);

        // Parent spans canvas x 220..420, y 430..530; the child its left half, inset by 5.
        Near(new RectangleF(225, 435, 90, 90), child.GetScreenRect());
        Near(new RectangleF(-45, -45, 90, 90), child.Rect);

        // Scaling the parent's Transform scales the child about the parent's pivot (canvas 320, 480).
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child's left edge lay 95 left of the pivot and now lies 190 left of it: 320 - 190 =
        // 130. Its top goes from 45 to 90 above 480, giving 390.
        Near(new RectangleF(130, 390, 180, 180), child.GetScreenRect());
        // The Transform's local position adds to the anchored position.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new RectangleF(140, 390, 180, 180), child.GetScreenRect());
    }

    /// <summary>
    /// A 1080 by 960 window is 2 times the 540 by 960 reference in width and 1 times in height.
    /// Expand takes the smaller ratio, Shrink the larger, and the Match modes the one they name.
    /// The canvas size is the window divided by that scale, so scale 2 gives 540 by 480.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Expand, 1f, 540f, 960f)]
    [InlineData(1080, 1920, CanvasScaleMode.Expand, 2f, 540f, 960f)]
    [InlineData(1080, 960, CanvasScaleMode.Expand, 1f, 1080f, 960f)]
    [InlineData(540, 1920, CanvasScaleMode.Expand, 1f, 540f, 1920f)]
    [InlineData(1080, 960, CanvasScaleMode.MatchWidth, 2f, 540f, 480f)]
    [InlineData(1080, 960, CanvasScaleMode.MatchHeight, 1f, 1080f, 960f)]
    [InlineData(1080, 960, CanvasScaleMode.Shrink, 2f, 540f, 480f)]
    public void The_canvas_scales_to_the_window(int width, int height, CanvasScaleMode mode, float scale, float canvasWidth, float canvasHeight)
    {
        Screen.Width = width;
        Screen.Height = height;
        var canvas = NewCanvas();
        canvas.ScaleMode = mode;
        var corner = Element("Corner", canvas.Transform);
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 50);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.Size);
        // Stays in the window's upper right corner at every size, drawn at the canvas scale.
        Near(new RectangleF(width - 100 * scale, 0, 100 * scale, 50 * scale), corner.GetScreenRect());
    }

    [Fact]
    public void Hit_testing_follows_rotation()
    {
        var canvas = NewCanvas();
        var square = Element("Square", canvas.Transform);
        square.Transform.LocalRotation = 45f;

        // A diamond about (270, 480) reaching about 70.7 pixels along the axes.
        Assert.True(square.ContainsScreenPoint(new Vector2(270 + 65, 480)));
        Assert.True(square.ContainsScreenPoint(new Vector2(270, 480 - 65)));
        // Inside the unrotated square, as 45 is less than its half side of 50, but outside the
        // diamond, as 45 + 45 exceeds 70.7. The two points at 65 are the reverse case.
        Assert.False(square.ContainsScreenPoint(new Vector2(270 + 45, 480 - 45)));
    }
}
