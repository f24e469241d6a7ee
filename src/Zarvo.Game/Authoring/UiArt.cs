using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The pictures of the screens, drawn at start-up from signed distances: white shapes that the images tint, so
/// one picture serves every colour. Pictures are drawn at twice the size they take on the reference canvas, which
/// keeps them sharp in a full-screen window, and each is made once per size.
/// </summary>
public static class UiArt
{
    private const int Oversample = 2;
    private static readonly Dictionary<string, Sprite> _made = [];

    /// <summary>A rounded panel, lighter at the top with a darker lip along the bottom edge.</summary>
    public static Sprite Button(int width, int height, int radius) => Cached($"button:{width}x{height}:{radius}", () =>
    {
        float w = width * Oversample, h = height * Oversample, r = radius * Oversample, lip = 5 * Oversample;
        return Paint(width, height, p =>
        {
            var d = BoxFromCorner(p, new Vector2(w, h), r);
            var shade = 1f - 0.16f * (p.Y / h);
            // The lip: the lowest pixels of the shape, as if the button stood on its own edge.
            var raised = BoxFromCorner(p + new Vector2(0f, lip), new Vector2(w, h), r);
            if (raised < 0f) shade *= 0.7f;
            return (d, shade);
        });
    });

    /// <summary>A flat rounded panel.</summary>
    public static Sprite Panel(int width, int height, int radius) => Cached($"panel:{width}x{height}:{radius}", () =>
        Paint(width, height, p => (BoxFromCorner(p, new Vector2(width, height) * Oversample, radius * Oversample), 1f)));

    /// <summary>
    /// A flat rounded panel of any size: a small picture whose corners a sliced image keeps and whose middle it
    /// stretches, so a dialog's card costs kilobytes, not megabytes.
    /// </summary>
    public static Sprite SlicedPanel(int radius) => Cached($"sliced-panel:{radius}", () =>
    {
        var n = SlicedSize(radius);
        return Sliced(Paint(n, n, p => (BoxFromCorner(p, new Vector2(n) * Oversample, radius * Oversample), 1f)), radius);
    });

    /// <summary>A rounded outline of any size, as <see cref="SlicedPanel"/>: the keyboard focus mark, a card's edge.</summary>
    public static Sprite SlicedOutline(int radius, int thickness) => Cached($"sliced-outline:{radius}:{thickness}", () =>
    {
        var n = SlicedSize(radius);
        return Sliced(Paint(n, n, p =>
        {
            var d = BoxFromCorner(p, new Vector2(n) * Oversample, radius * Oversample);
            var half = thickness * Oversample * 0.5f;
            return (half - MathF.Abs(d - half), 1f);
        }), radius);
    });

    public static Sprite Disc(int size) => Cached($"disc:{size}", () =>
        Paint(size, size, p => (size * Oversample * 0.5f - Vector2.Distance(p, Centre(size)), 1f)));

    /// <summary>A ring whose outer edge touches the picture's edges.</summary>
    public static Sprite Ring(int size, int thickness) => Cached($"ring:{size}:{thickness}", () =>
        Paint(size, size, p =>
        {
            var half = thickness * Oversample * 0.5f;
            var mid = size * Oversample * 0.5f - half;
            return (half - MathF.Abs(Vector2.Distance(p, Centre(size)) - mid), 1f);
        }));

    /// <summary>A five-pointed star with soft round tips and a light top.</summary>
    public static Sprite Star(int size) => Cached($"star:{size}", () =>
    {
        var tex = TextureFactory.Star(size * Oversample, Color.White, 5, 0.48f, 1.5f);
        // Light falls from above: darken the lower half a little.
        var px = tex.PixelsForWriting;
        var n = size * Oversample;
        for (var y = 0; y < n; y++)
        {
            var shade = 1f - 0.22f * (y / (float)n);
            for (var x = 0; x < n; x++)
            {
                var i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = (byte)(255 * shade);
            }
        }
        tex.MarkChanged();
        return ToSprite(tex, size);
    });

    /// <summary>Two upright bars.</summary>
    public static Sprite PauseIcon(int size) => Icon("pause", size, p =>
    {
        var bar = new Vector2(0.11f, 0.34f);
        return MathF.Max(RoundedBox(p - new Vector2(-0.19f, 0f), bar, 0.06f), RoundedBox(p - new Vector2(0.19f, 0f), bar, 0.06f));
    });

    /// <summary>A triangle pointing right.</summary>
    public static Sprite PlayIcon(int size) => Icon("play", size, p => Triangle(p, new Vector2(-0.28f, 0.38f), new Vector2(0.42f, 0f), new Vector2(-0.28f, -0.38f)) + 0.04f);

    /// <summary>A house: roof and walls with a door.</summary>
    public static Sprite HomeIcon(int size) => Icon("home", size, p =>
    {
        var roof = Triangle(p, new Vector2(-0.46f, 0.02f), new Vector2(0f, 0.44f), new Vector2(0.46f, 0.02f)) + 0.02f;
        var walls = RoundedBox(p - new Vector2(0f, -0.2f), new Vector2(0.3f, 0.24f), 0.04f);
        var door = RoundedBox(p - new Vector2(0f, -0.3f), new Vector2(0.08f, 0.15f), 0.03f);
        return MathF.Min(MathF.Max(roof, walls), -door);
    });

    /// <summary>An almost closed circular arrow.</summary>
    public static Sprite RetryIcon(int size) => Icon("retry", size, p =>
    {
        var angle = MathF.Atan2(p.Y, p.X);
        var ring = 0.07f - MathF.Abs(p.Length() - 0.3f);
        // A gap in the upper right where the arrow head sits.
        if (angle > 0.15f && angle < 1.2f) ring = MathF.Min(ring, -0.01f);
        var head = Triangle(p, new Vector2(0.14f, 0.16f), new Vector2(0.46f, 0.16f), new Vector2(0.3f, -0.06f));
        return MathF.Max(ring, head);
    });

    /// <summary>A ball with its seams, for the ball collection.</summary>
    public static Sprite BallIcon(int size) => Icon("ball", size, p =>
    {
        var disc = 0.42f - p.Length();
        var seams = MathF.Min(MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Y)), MathF.Abs(new Vector2(p.X + 0.42f, p.Y).Length() - 0.3f));
        seams = MathF.Min(seams, MathF.Abs(new Vector2(p.X - 0.42f, p.Y).Length() - 0.3f));
        return MathF.Min(disc, seams - 0.035f);
    });

    /// <summary>A camera with a play mark, for rewarded videos.</summary>
    public static Sprite VideoIcon(int size) => Icon("video", size, p =>
    {
        var body = RoundedBox(p - new Vector2(-0.08f, 0f), new Vector2(0.3f, 0.24f), 0.07f);
        var lens = Triangle(p, new Vector2(0.2f, 0f), new Vector2(0.46f, 0.2f), new Vector2(0.46f, -0.2f));
        var mark = Triangle(p, new Vector2(-0.18f, 0.11f), new Vector2(0.04f, 0f), new Vector2(-0.18f, -0.11f));
        return MathF.Min(MathF.Max(body, lens), -mark);
    });

    /// <summary>A wrapped box with a bow.</summary>
    public static Sprite GiftIcon(int size) => Icon("gift", size, p =>
    {
        var box = RoundedBox(p - new Vector2(0f, -0.12f), new Vector2(0.36f, 0.28f), 0.05f);
        var lid = RoundedBox(p - new Vector2(0f, 0.18f), new Vector2(0.42f, 0.08f), 0.04f);
        var gap = MathF.Min(-RoundedBox(p - new Vector2(0f, 0.06f), new Vector2(0.5f, 0.025f), 0f), 1f);
        var ribbon = -RoundedBox(p, new Vector2(0.05f, 0.6f), 0f);
        var bowL = 0.1f - new Vector2(p.X + 0.12f, p.Y - 0.34f).Length();
        var bowR = 0.1f - new Vector2(p.X - 0.12f, p.Y - 0.34f).Length();
        var shape = MathF.Max(MathF.Max(box, lid), MathF.Max(bowL, bowR));
        return MathF.Min(MathF.Min(shape, gap), ribbon);
    });

    /// <summary>A fingertip with two ripples, for the tap hint.</summary>
    public static Sprite TapIcon(int size) => Icon("tap", size, p =>
    {
        var dot = 0.14f - p.Length();
        var ripple1 = 0.03f - MathF.Abs(p.Length() - 0.27f);
        var ripple2 = 0.025f - MathF.Abs(p.Length() - 0.41f);
        return MathF.Max(dot, MathF.Max(ripple1, ripple2 - 0.005f));
    });

    /// <summary>A cog with eight teeth and a hole, for the settings.</summary>
    public static Sprite GearIcon(int size) => Icon("gear", size, p =>
    {
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        // Teeth: the rim reaches out where the cosine of eight times the angle is high.
        var teeth = MathF.Cos(angle * 8f) > 0.2f ? 0.43f : 0.33f;
        var body = teeth - r;
        var hole = r - 0.13f;
        return MathF.Min(body, hole);
    });

    /// <summary>A soft glow: a disc fading from the centre out.</summary>
    public static Sprite Glow(int size) => Cached($"glow:{size}", () =>
    {
        var n = size * Oversample;
        var tex = Texture2D.Painted(n, n, (y, row) =>
        {
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n * 0.5f)) / (n * 0.5f);
                var a = MathF.Max(0f, 1f - d);
                var i = x * 4;
                row[i] = row[i + 1] = row[i + 2] = 255;
                row[i + 3] = (byte)(255 * a * a);
            }
        });
        return ToSprite(tex, size);
    });

    // An icon drawn in a unit square (-0.5..0.5, y up) from a signed distance in those units.
    private static Sprite Icon(string name, int size, Func<Vector2, float> distance) => Cached($"{name}:{size}", () =>
    {
        var n = size * Oversample;
        return Paint(size, size, p =>
        {
            var unit = new Vector2(p.X / n - 0.5f, 0.5f - p.Y / n);
            return (distance(unit) * n, 1f);
        });
    });

    private static Vector2 Centre(int size) => new(size * Oversample * 0.5f);

    // Positive inside a box filling a picture of the given size (p in picture pixels from its corner).
    private static float BoxFromCorner(Vector2 p, Vector2 size, float radius)
    {
        var half = size * 0.5f;
        return RoundedBox(p - half, half, radius);
    }

    // Positive inside a box centred at the origin with the given half size.
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - (half - new Vector2(radius));
        var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return radius - outside;
    }

    // Positive inside the triangle a, b, c (any winding).
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var inside = true;
        var best = float.MaxValue;
        Span<Vector2> v = [a, b, c];
        var sign = MathF.Sign(Cross(v[1] - v[0], v[2] - v[0]));
        for (var i = 0; i < 3; i++)
        {
            var e0 = v[i];
            var e1 = v[(i + 1) % 3];
            var edge = e1 - e0;
            var t = Math.Clamp(Vector2.Dot(p - e0, edge) / edge.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, e0 + edge * t));
            if (Cross(edge, p - e0) * sign < 0f) inside = false;
        }
        return inside ? best : -best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Draws a white picture of size (in canvas units) from a signed distance and a shade per pixel.
    private static Sprite Paint(int width, int height, Func<Vector2, (float Distance, float Shade)> pixel)
    {
        var w = width * Oversample;
        var h = height * Oversample;
        var tex = Texture2D.Painted(w, h, (y, row) =>
        {
            for (var x = 0; x < w; x++)
            {
                var (d, shade) = pixel(new Vector2(x + 0.5f, y + 0.5f));
                var a = Math.Clamp(d + 0.5f, 0f, 1f);
                var i = x * 4;
                var s = (byte)(255 * Math.Clamp(shade, 0f, 1f));
                row[i] = row[i + 1] = row[i + 2] = s;
                row[i + 3] = (byte)(255 * a);
            }
        });
        return ToSprite(tex, width);
    }

    // Both corners and a flat band of one unit between them.
    private static int SlicedSize(int radius) => 2 * radius + 1;

    // The corners plus half the flat band are kept, so the stretched middle is the flat band alone.
    private static Sprite Sliced(Sprite whole, int radius)
    {
        var border = radius * Oversample + Oversample * 0.25f;
        return new Sprite(whole.Texture, whole.Rect, whole.Pivot, whole.PixelsPerUnit) { Border = new Vector4(border) };
    }

    private static Sprite ToSprite(Texture2D texture, int unitsWide)
        => new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.Width / (float)unitsWide);

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (_made)
        {
            if (!_made.TryGetValue(key, out var sprite))
            {
                sprite = make();
                sprite.Name = key;
                sprite.Texture.Name = key;
                _made[key] = sprite;
            }
            return sprite;
        }
    }
}
