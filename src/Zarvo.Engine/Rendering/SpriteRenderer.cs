using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Draws a sprite at its transform's world position, rotation and scale. The sprite's pivot sits on the
/// transform's origin and its pixels-per-unit give its size; flipping mirrors it about the pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public BlendMode BlendMode { get; set; } = BlendMode.Alpha;

    /// <summary>
    /// The sprite's four corners in world units and their texture coordinates, in the order bottom left,
    /// bottom right, top right, top left of the unflipped sprite. False without a sprite.
    /// </summary>
    public bool GetWorldQuad(Span<Vector2> positions, Span<Vector2> uvs)
    {
        if (Sprite is null || positions.Length < 4 || uvs.Length < 4) return false;
        var m = Transform.LocalToWorldMatrix();
        WriteQuad(Sprite, FlipX, FlipY, m, positions, uvs);
        return true;
    }

    internal static void WriteQuad(Sprite sprite, bool flipX, bool flipY, in Matrix4x4 localToTarget, Span<Vector2> positions, Span<Vector2> uvs)
    {
        var size = sprite.Size;
        var left = -sprite.Pivot.X * size.X;
        var bottom = -sprite.Pivot.Y * size.Y;
        var right = left + size.X;
        var top = bottom + size.Y;
        if (flipX) (left, right) = (-left, -right);
        if (flipY) (bottom, top) = (-bottom, -top);
        positions[0] = TransformMatrices.Apply(localToTarget, new Vector2(left, bottom));
        positions[1] = TransformMatrices.Apply(localToTarget, new Vector2(right, bottom));
        positions[2] = TransformMatrices.Apply(localToTarget, new Vector2(right, top));
        positions[3] = TransformMatrices.Apply(localToTarget, new Vector2(left, top));

        // Texture rows run from the top, so the sprite's top edge has the smaller v.
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        var u0 = rect.Left / texture.Width;
        var u1 = rect.Right / texture.Width;
        var vTop = rect.Top / texture.Height;
        var vBottom = rect.Bottom / texture.Height;
        uvs[0] = new Vector2(u0, vBottom);
        uvs[1] = new Vector2(u1, vBottom);
        uvs[2] = new Vector2(u1, vTop);
        uvs[3] = new Vector2(u0, vTop);
    }

    internal override void Draw(IDrawContext context, in Matrix4x4 worldToScreen)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f) return;
        var m = Transform.LocalToWorldMatrix() * worldToScreen;
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        WriteQuad(sprite, FlipX, FlipY, m, p, uv);
        Span<DrawVertex> v = stackalloc DrawVertex[6];
        QuadToTriangles(p, uv, v);
        context.DrawTriangles(sprite.Texture, v, Color, BlendMode);
    }

    internal static void QuadToTriangles(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> uv, Span<DrawVertex> v)
    {
        v[0] = new DrawVertex(p[0], uv[0]);
        v[1] = new DrawVertex(p[1], uv[1]);
        v[2] = new DrawVertex(p[2], uv[2]);
        v[3] = new DrawVertex(p[0], uv[0]);
        v[4] = new DrawVertex(p[2], uv[2]);
        v[5] = new DrawVertex(p[3], uv[3]);
    }
}
