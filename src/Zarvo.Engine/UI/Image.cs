using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// A sprite, or a solid colour when it has none, drawn over the element's rectangle. A filled image shows only
/// <see cref="FillAmount"/> of itself: a band from one edge, or a sector about the centre drawn as a fan of
/// triangles. Triangles wind counter-clockwise as seen on screen.
/// </summary>
public class Image : Graphic
{
    // Nine quads of a sliced image; a radial fan has at most five triangles.
    private const int MaxVertices = 54;

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected override void OnDraw(IDrawContext context, in RectGeometry geometry)
    {
        Span<DrawVertex> vertices = stackalloc DrawVertex[MaxVertices];
        var area = DrawArea(geometry);
        var count = Type switch
        {
            ImageType.Filled => BuildFilled(geometry, area, vertices),
            ImageType.Sliced when Sprite is { Border: var b } && b != Vector4.Zero => BuildSliced(geometry, vertices),
            _ => Quad(geometry, area, vertices, 0f, 0f, 1f, 1f),
        };
        if (count > 0) context.DrawTriangles(Sprite?.Texture, vertices[..count], DrawColor);
    }

    // The part of the rectangle drawn, in 0..1 of it: all of it, or the sprite's proportions centred.
    private Vector4 DrawArea(in RectGeometry geometry)
    {
        var r = geometry.LocalRect;
        if (!PreserveAspect || Sprite is null || r.Width <= 0f || r.Height <= 0f || Sprite.Rect.Height <= 0f)
            return new Vector4(0f, 0f, 1f, 1f);
        var spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var rectAspect = r.Width / r.Height;
        if (rectAspect > spriteAspect)
        {
            var w = spriteAspect / rectAspect;
            return new Vector4((1f - w) * 0.5f, 0f, (1f + w) * 0.5f, 1f);
        }
        var h = rectAspect / spriteAspect;
        return new Vector4(0f, (1f - h) * 0.5f, 1f, (1f + h) * 0.5f);
    }

    private int BuildFilled(in RectGeometry g, Vector4 area, Span<DrawVertex> v)
    {
        var a = _fillAmount;
        if (a <= 0f) return 0;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return FillOrigin == FillOrigin.Right
                    ? Quad(g, area, v, 1f - a, 0f, 1f, 1f)
                    : Quad(g, area, v, 0f, 0f, a, 1f);
            case FillMethod.Vertical:
                return FillOrigin == FillOrigin.Top
                    ? Quad(g, area, v, 0f, 1f - a, 1f, 1f)
                    : Quad(g, area, v, 0f, 0f, 1f, a);
            default:
                return a >= 1f ? Quad(g, area, v, 0f, 0f, 1f, 1f) : Radial(g, area, v, a);
        }
    }

    // A sector of the rectangle seen as the square -1..1, so a quarter fill is a quarter of any rectangle.
    private int Radial(in RectGeometry g, Vector4 area, Span<DrawVertex> v, float amount)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        // Angles grow counter-clockwise in the y-up rectangle, which is how it looks on screen.
        var dir = FillClockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        Span<Vector2> border = stackalloc Vector2[6];
        Span<float> at = stackalloc float[4];
        var n = 0;
        border[n++] = OnSquare(start);
        for (var k = 0; k < 4; k++)
        {
            var corner = MathF.PI * 0.25f + k * MathF.PI * 0.5f;
            var rel = dir * (corner - start);
            rel -= MathF.Tau * MathF.Floor(rel / MathF.Tau);
            if (rel <= 0f || rel >= sweep) continue;
            // Insert in sweep order.
            var i = n - 1;
            while (i > 0 && at[i - 1] > rel)
            {
                at[i] = at[i - 1];
                border[i + 1] = border[i];
                i--;
            }
            at[i] = rel;
            border[i + 1] = new Vector2(k is 0 or 3 ? 1f : -1f, k < 2 ? 1f : -1f);
            n++;
        }
        border[n++] = OnSquare(start + dir * sweep);

        var count = 0;
        for (var i = 0; i + 1 < n; i++)
        {
            var (p, q) = FillClockwise ? (border[i + 1], border[i]) : (border[i], border[i + 1]);
            v[count++] = Vertex(g, area, 0.5f, 0.5f);
            v[count++] = Vertex(g, area, (p.X + 1f) * 0.5f, (p.Y + 1f) * 0.5f);
            v[count++] = Vertex(g, area, (q.X + 1f) * 0.5f, (q.Y + 1f) * 0.5f);
        }
        return count;
    }

    // Where a ray from the centre at this angle leaves the square -1..1.
    private static Vector2 OnSquare(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        var m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c / m, s / m);
    }

    // A 3 by 3 grid: the border keeps its size in canvas units (pixels over pixels per unit), shrunk evenly when
    // the rectangle is smaller than the two borders together.
    private int BuildSliced(in RectGeometry g, Span<DrawVertex> v)
    {
        var sprite = Sprite!;
        var r = g.LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return 0;
        var b = sprite.Border;
        var ppu = sprite.PixelsPerUnit > 0f ? sprite.PixelsPerUnit : 1f;
        var fitX = MathF.Min(1f, r.Width * ppu / MathF.Max(b.X + b.Z, 1e-6f));
        var fitY = MathF.Min(1f, r.Height * ppu / MathF.Max(b.Y + b.W, 1e-6f));
        Span<float> nx = [0f, b.X * fitX / ppu / r.Width, 1f - b.Z * fitX / ppu / r.Width, 1f];
        Span<float> ny = [0f, b.Y * fitY / ppu / r.Height, 1f - b.W * fitY / ppu / r.Height, 1f];
        // Sprite pixels from its left and from its bottom.
        var s = sprite.Rect;
        Span<float> px = [0f, b.X, s.Width - b.Z, s.Width];
        Span<float> py = [0f, b.Y, s.Height - b.W, s.Height];
        var count = 0;
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var bl = SlicedVertex(g, nx[i], ny[j], px[i], py[j]);
                var br = SlicedVertex(g, nx[i + 1], ny[j], px[i + 1], py[j]);
                var tr = SlicedVertex(g, nx[i + 1], ny[j + 1], px[i + 1], py[j + 1]);
                var tl = SlicedVertex(g, nx[i], ny[j + 1], px[i], py[j + 1]);
                v[count++] = bl; v[count++] = br; v[count++] = tr;
                v[count++] = bl; v[count++] = tr; v[count++] = tl;
            }
        }
        return count;
    }

    private DrawVertex SlicedVertex(in RectGeometry g, float nx, float ny, float spriteX, float spriteY)
    {
        var s = Sprite!.Rect;
        var tex = Sprite.Texture;
        var uv = new Vector2((s.X + spriteX) / tex.Width, (s.Y + s.Height - spriteY) / tex.Height);
        return new DrawVertex(g.NormalizedToScreen(nx, ny), uv);
    }

    private int Quad(in RectGeometry g, Vector4 area, Span<DrawVertex> v, float x0, float y0, float x1, float y1)
    {
        var bl = Vertex(g, area, x0, y0);
        var br = Vertex(g, area, x1, y0);
        var tr = Vertex(g, area, x1, y1);
        var tl = Vertex(g, area, x0, y1);
        v[0] = bl; v[1] = br; v[2] = tr;
        v[3] = bl; v[4] = tr; v[5] = tl;
        return 6;
    }

    // A point given in 0..1 of the drawn area (y up): its screen position and its place in the sprite's texture.
    private DrawVertex Vertex(in RectGeometry g, Vector4 area, float nx, float ny)
    {
        var x = area.X + nx * (area.Z - area.X);
        var y = area.Y + ny * (area.W - area.Y);
        var position = g.NormalizedToScreen(x, y);
        var uv = new Vector2(nx, 1f - ny);
        if (Sprite is { } sprite)
        {
            var r = sprite.Rect;
            var tex = sprite.Texture;
            uv = new Vector2((r.X + nx * r.Width) / tex.Width, (r.Y + (1f - ny) * r.Height) / tex.Height);
        }
        return new DrawVertex(position, uv);
    }
}
