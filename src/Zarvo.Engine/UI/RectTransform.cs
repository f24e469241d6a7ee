using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// The rectangle of a UI element, laid out against the rectangle of the nearest parent that has one (a canvas
/// counts as the whole window). All values are in canvas units, y up.
/// <para>
/// The anchors are points of the parent's rectangle in 0..1 (0, 0 its lower left corner). With equal anchors the
/// element's size is <see cref="SizeDelta"/>; with anchors apart, the anchors' span plus <see cref="SizeDelta"/>.
/// <see cref="AnchoredPosition"/> places the pivot relative to the anchor point the pivot would have on the anchor
/// span. The object's Transform applies on top: its local position (x, y) is added to the anchored position and its
/// scale and rotation turn the element about its pivot, so animations of the Transform move UI too. Parent UI
/// objects under another with worldPositionStays false, as Transform world positions mean nothing on a canvas.
/// </para>
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point in 0..1 of the element's own rectangle that it is placed by, scaled and rotated about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The size beyond the anchors' span (the size itself for equal anchors).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>The element's rectangle in its own space, relative to its pivot (X, Y is the lower left corner).</summary>
    public RectangleF Rect => UiTree.GeometryOf(GameObject).LocalRect;

    /// <summary>Maps the element's own space to screen pixels (origin top left, y down).</summary>
    public Matrix3x2 LocalToScreen => UiTree.GeometryOf(GameObject).LocalToScreen;

    /// <summary>The canvas this element is on, or null outside any canvas.</summary>
    public Canvas? Canvas => UiTree.CanvasOf(GameObject);

    /// <summary>The smallest screen rectangle (pixels, origin top left) that holds the element.</summary>
    public RectangleF GetScreenRect() => UiTree.GeometryOf(GameObject).ScreenBounds;

    /// <summary>Whether a screen point (pixels, origin top left) falls inside the element, scale and rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => UiTree.GeometryOf(GameObject).Contains(screenPoint);

    /// <summary>Sets both anchors, keeping the other values.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    // The element's geometry given its parent's; a canvas ignores its parent and its Transform.
    internal RectGeometry GeometryIn(in RectGeometry parent)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null) return canvas.Geometry;
        var pr = parent.LocalRect;
        var parentMin = new Vector2(pr.X, pr.Y);
        var parentSize = new Vector2(pr.Width, pr.Height);
        var anchorPoint = parentMin + parentSize * Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        var t = Transform;
        var lp = t.LocalPosition;
        var pivotAt = anchorPoint + AnchoredPosition + new Vector2(lp.X, lp.Y);
        var size = parentSize * (AnchorMax - AnchorMin) + SizeDelta;
        var rect = new RectangleF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var ls = t.LocalScale;
        var local = Matrix3x2.CreateScale(ls.X, ls.Y)
            * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivotAt);
        return new RectGeometry(local * parent.LocalToScreen, rect);
    }
}
