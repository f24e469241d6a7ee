using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// A rectangle of a texture with a pivot and a pixels-per-unit scale; what sprite renderers and UI images show.
/// An asset: clones share it.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => Create(texture, new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>The whole texture with the given pivot (0..1, (0, 0) bottom left).</summary>
    public static Sprite Create(Texture2D texture, Vector2 pivot, float pixelsPerUnit = 100f)
        => new(texture, new RectangleF(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit) { Name = texture.Name };

    public string Name { get; set; } = "";

    public Texture2D Texture { get; }

    /// <summary>In texture pixels, origin top left.</summary>
    public RectangleF Rect { get; }

    /// <summary>0..1 within the rectangle, (0, 0) bottom left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// In texture pixels, the widths of the left, bottom, right and top edges that a sliced image keeps at
    /// their size; zero when the sprite is not made for slicing.
    /// </summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
