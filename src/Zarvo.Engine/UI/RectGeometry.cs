using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Where a UI element lies on screen: its rectangle in its own space (canvas units, y up, relative to its pivot)
/// and the matrix from that space to screen pixels (origin top left, y down). Handed to graphics when they draw
/// and are hit tested.
/// </summary>
public readonly struct RectGeometry
{
    public RectGeometry(in Matrix3x2 localToScreen, RectangleF localRect)
    {
        LocalToScreen = localToScreen;
        LocalRect = localRect;
    }

    public Matrix3x2 LocalToScreen { get; }

    /// <summary>X, Y is the lower left corner; Width and Height extend right and up.</summary>
    public RectangleF LocalRect { get; }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>
    /// A point of the rectangle given in 0..1 of its width and height (0, 0 the lower left corner), in screen pixels.
    /// </summary>
    public Vector2 NormalizedToScreen(float nx, float ny)
        => ToScreen(new Vector2(LocalRect.X + nx * LocalRect.Width, LocalRect.Y + ny * LocalRect.Height));

    /// <summary>Screen pixels per canvas unit along the element's own vertical axis (scale and canvas scale included).</summary>
    public float PixelsPerUnit => Vector2.TransformNormal(Vector2.UnitY, LocalToScreen).Length();

    /// <summary>The smallest screen rectangle that holds the element (its corners after scale and rotation).</summary>
    public RectangleF ScreenBounds
    {
        get
        {
            var a = NormalizedToScreen(0f, 0f);
            var b = NormalizedToScreen(1f, 0f);
            var c = NormalizedToScreen(1f, 1f);
            var d = NormalizedToScreen(0f, 1f);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Whether a screen point falls inside the rectangle; false when the element is scaled to nothing.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var toLocal)) return false;
        var p = Vector2.Transform(screenPoint, toLocal);
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }
}
