using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Makes the game's art from pixel code. Shapes are measured from pixel centres; their edge fades out over
/// <c>softness</c> pixels inside the outline (1 is plain anti-aliasing, 0 a hard edge, more a glow that still
/// ends at the outline). Pixels outside a shape keep its colour with alpha 0, so bilinear filtering never
/// darkens the edges.
/// </summary>
public static class TextureFactory
{
    public static Texture2D Solid(int width, int height, Color color)
        => FromFunction(width, height, (_, _) => color, "Solid");

    /// <summary>A filled disc touching the edges of a square texture.</summary>
    public static Texture2D Circle(int size, Color color, float softness = 1f)
    {
        var r = size * 0.5f;
        return FromShape(size, size, color, softness, "Circle", p => r - Vector2.Distance(p, new Vector2(r, r)));
    }

    /// <summary>A ring of <paramref name="thickness"/> pixels whose outer edge touches the texture's edges.</summary>
    public static Texture2D Ring(int size, float thickness, Color color, float softness = 1f)
    {
        var r = size * 0.5f;
        var half = thickness * 0.5f;
        var mid = r - half;
        return FromShape(size, size, color, softness, "Ring", p => half - MathF.Abs(Vector2.Distance(p, new Vector2(r, r)) - mid));
    }

    /// <summary>A rectangle filling the texture with corners rounded by <paramref name="radius"/> pixels.</summary>
    public static Texture2D RoundedRectangle(int width, int height, float radius, Color color, float softness = 1f)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var inner = new Vector2(width * 0.5f - radius, height * 0.5f - radius);
        return FromShape(width, height, color, softness, "RoundedRectangle", p =>
        {
            // Signed distance of a rounded box, positive inside.
            var q = Vector2.Abs(p - centre) - inner;
            var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
            return radius - outside;
        });
    }

    /// <summary>Rows blend from <paramref name="top"/> at the first row to <paramref name="bottom"/> at the last.</summary>
    public static Texture2D VerticalGradient(int width, int height, Color top, Color bottom)
        => FromFunction(width, height, (_, y) => Color.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1)), "VerticalGradient");

    /// <summary>
    /// A star with <paramref name="points"/> tips touching a circle through the texture's edges, one tip
    /// pointing up; its inner corners lie at <paramref name="innerRatio"/> of the outer radius.
    /// </summary>
    public static Texture2D Star(int size, Color color, int points = 5, float innerRatio = 0.45f, float softness = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 2);
        if (!(innerRatio > 0f && innerRatio <= 1f)) throw new ArgumentOutOfRangeException(nameof(innerRatio), "Must be in (0, 1].");
        var r = size * 0.5f;
        var centre = new Vector2(r, r);
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var radius = i % 2 == 0 ? r : r * innerRatio;
            var a = MathF.PI * i / points;
            // Texture rows run downwards, so "up" is minus y.
            corners[i] = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
        }
        return FromShape(size, size, color, softness, "Star", p => SignedDistanceToPolygon(p, corners));
    }

    /// <summary>
    /// Every pixel from a function of its column and row (row 0 at the top), painted when first needed (see
    /// <see cref="Texture2D.Painted"/>): the function must be pure.
    /// </summary>
    public static Texture2D FromFunction(int width, int height, Func<int, int, Color> pixel, string name = "Generated")
    {
        ArgumentNullException.ThrowIfNull(pixel);
        var texture = Texture2D.Painted(width, height, (y, row) =>
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var i = x * 4;
                row[i] = ToByte(c.R);
                row[i + 1] = ToByte(c.G);
                row[i + 2] = ToByte(c.B);
                row[i + 3] = ToByte(c.A);
            }
        });
        texture.Name = name;
        return texture;
    }

    // inside(p) is a signed distance in pixels from the pixel centre p to the edge, positive inside.
    private static Texture2D FromShape(int width, int height, Color color, float softness, string name, Func<Vector2, float> inside)
        => FromFunction(width, height, (x, y) => color.WithAlpha(color.A * Coverage(inside(new Vector2(x + 0.5f, y + 0.5f)), softness)), name);

    internal static float Coverage(float signedDistance, float softness)
    {
        if (softness <= 0f) return signedDistance >= 0f ? 1f : 0f;
        // The fade ends half a pixel outside the outline, so at softness 1 a pixel centred on it is half covered.
        return Math.Clamp((signedDistance + 0.5f) / softness, 0f, 1f);
    }

    private static float SignedDistanceToPolygon(Vector2 p, Vector2[] poly)
    {
        var nearest = float.MaxValue;
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        return inside ? nearest : -nearest;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
