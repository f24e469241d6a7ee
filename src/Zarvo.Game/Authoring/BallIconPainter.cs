using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>
/// Draws a lit ball into a square texture. A skin gives its surface colour as a function of the point on the unit
/// sphere (in the ball's own frame, y up), so patterns wrap round the ball; the painter tilts the ball, lights it
/// from the upper left and smooths the edges with four samples a pixel on a rotated grid. The helpers below are the shared
/// vocabulary of the skins' patterns.
/// </summary>
internal static class BallIconPainter
{
    public const int Size = 128;

    private const float Radius = Size / 2f - 1.5f;

    // Rotated-grid sample positions inside a pixel: four samples that still see near-horizontal and near-vertical edges.
    private static readonly Vector2[] _sampleOffsets = [new(0.125f, 0.625f), new(0.375f, 0.125f), new(0.625f, 0.875f), new(0.875f, 0.375f)];

    private static readonly Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.5f, 0.65f, 0.75f));
    private static readonly Vector3 _halfVector = Vector3.Normalize(_lightDirection + Vector3.UnitZ);

    /// <param name="name">The texture's name.</param>
    /// <param name="surface">The colour at a point of the unit sphere, in the ball's frame.</param>
    /// <param name="tiltX">Degrees the ball leans towards the viewer, about the horizontal axis.</param>
    /// <param name="tiltY">Degrees the ball turns about its vertical axis.</param>
    /// <param name="specular">Strength of the highlight, 0 for a matte ball.</param>
    /// <param name="shininess">Sharpness of the highlight.</param>
    /// <param name="metallic">0 for a painted ball, 1 for one that mirrors a bright sky and a dark ground.</param>
    public static Texture2D Paint(string name, Func<Vector3, Color> surface, float tiltX = 18f, float tiltY = -24f,
        float specular = 0.35f, float shininess = 36f, float metallic = 0f)
    {
        var turn = Matrix4x4.CreateRotationY(tiltY * MathF.PI / 180f) * Matrix4x4.CreateRotationX(tiltX * MathF.PI / 180f);
        Matrix4x4.Invert(turn, out var toBall);
        const float centre = Size / 2f;

        var texture = Texture2D.Painted(Size, Size, (py, row) =>
        {
            for (var px = 0; px < Size; px++)
            {
                float r = 0, g = 0, b = 0;
                var inside = 0;
                foreach (var offset in _sampleOffsets)
                {
                    var u = (px + offset.X - centre) / Radius;
                    var v = (centre - (py + offset.Y)) / Radius;
                    var rr = u * u + v * v;
                    if (rr >= 1f) continue;
                    var normal = new Vector3(u, v, MathF.Sqrt(1f - rr));
                    var c = Shade(normal, surface(Vector3.TransformNormal(normal, toBall)), specular, shininess, metallic);
                    // A thin dark rim keeps the ball readable on any background.
                    var rim = 1f - 0.45f * Smooth(0.93f, 1f, MathF.Sqrt(rr));
                    r += c.R * rim;
                    g += c.G * rim;
                    b += c.B * rim;
                    inside++;
                }
                var i = px * 4;
                if (inside == 0) continue;
                row[i] = ToByte(r / inside);
                row[i + 1] = ToByte(g / inside);
                row[i + 2] = ToByte(b / inside);
                row[i + 3] = ToByte(inside / (float)_sampleOffsets.Length);
            }
        });
        texture.Name = name;
        return texture;
    }

    private static Color Shade(Vector3 n, Color albedo, float specular, float shininess, float metallic)
    {
        var diffuse = MathF.Max(Vector3.Dot(n, _lightDirection), 0f);
        // Darker towards the floor, as if the ball sat on something.
        var occlusion = 0.82f + 0.18f * (n.Y * 0.5f + 0.5f);
        var light = (0.3f + 0.8f * diffuse) * occlusion;

        if (metallic > 0f)
        {
            // The mirrored sky is bright above the horizon and dark below, with a sharp line between.
            var reflectedY = 2f * n.Z * n.Y;
            var sky = 0.66f + 0.24f * MathF.Tanh(reflectedY * 5f) + 0.15f * reflectedY;
            light += (sky * (0.6f + 0.4f * diffuse) - light) * metallic;
        }

        var highlight = specular * MathF.Pow(MathF.Max(Vector3.Dot(n, _halfVector), 0f), shininess);
        var edge = MathF.Pow(1f - n.Z, 3f) * 0.14f;
        var tint = metallic > 0f ? Mix(Color.White, albedo, 0.5f * metallic) : Color.White;
        return new Color(
            albedo.R * light + highlight * tint.R + edge * 0.55f,
            albedo.G * light + highlight * tint.G + edge * 0.65f,
            albedo.B * light + highlight * tint.B + edge * 0.9f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    // ---- Pattern helpers ----

    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>1 inside a line of half width <paramref name="halfWidth"/> around distance 0, with a soft edge.</summary>
    public static float Line(float distance, float halfWidth, float softness = 0.012f) =>
        1f - Smooth(halfWidth - softness, halfWidth + softness, MathF.Abs(distance));

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Hex(string text) => Color.FromHex(text);

    /// <summary>Latitude in radians, -pi/2 at the bottom to pi/2 at the top.</summary>
    public static float Latitude(Vector3 p) => MathF.Asin(Math.Clamp(p.Y, -1f, 1f));

    /// <summary>Longitude in radians about the vertical axis, -pi to pi.</summary>
    public static float Longitude(Vector3 p) => MathF.Atan2(p.Z, p.X);

    /// <summary>Points spread evenly over the sphere.</summary>
    public static Vector3[] SpreadPoints(int count, float twist = 0f)
    {
        var points = new Vector3[count];
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - 2f * (i + 0.5f) / count;
            var ring = MathF.Sqrt(1f - y * y);
            var angle = golden * i + twist;
            points[i] = new Vector3(MathF.Cos(angle) * ring, y, MathF.Sin(angle) * ring);
        }
        return points;
    }

    /// <summary>Coordinates of <paramref name="p"/> on the plane touching the sphere at <paramref name="centre"/>.</summary>
    public static Vector2 Around(Vector3 p, Vector3 centre)
    {
        var side = MathF.Abs(centre.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(side, centre));
        var up = Vector3.Cross(centre, right);
        return new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
    }

    /// <summary>Signed distance to a five-pointed star of outer radius <paramref name="r"/> pointing up.</summary>
    public static float StarDistance(Vector2 p, float r, float innerRatio = 0.45f)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = innerRatio * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>Smooth noise in 0..1 over space, with features about one unit apart.</summary>
    public static float Noise(Vector3 p)
    {
        var x0 = MathF.Floor(p.X);
        var y0 = MathF.Floor(p.Y);
        var z0 = MathF.Floor(p.Z);
        var f = new Vector3(p.X - x0, p.Y - y0, p.Z - z0);
        var w = f * f * (new Vector3(3f) - 2f * f);
        int ix = (int)x0, iy = (int)y0, iz = (int)z0;
        float Corner(int dx, int dy, int dz) => Hash(ix + dx, iy + dy, iz + dz);
        var x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), w.X);
        var x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), w.X);
        var x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), w.X);
        var x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), w.X);
        return Lerp(Lerp(x00, x10, w.Y), Lerp(x01, x11, w.Y), w.Z);
    }

    /// <summary>Three octaves of <see cref="Noise"/>, in 0..1.</summary>
    public static float Clouds(Vector3 p)
    {
        return (Noise(p) * 0.57f + Noise(p * 2.03f + new Vector3(5.2f, 1.3f, 2.8f)) * 0.29f
            + Noise(p * 4.01f + new Vector3(1.7f, 9.2f, 3.4f)) * 0.14f);
    }

    /// <summary>
    /// Scattered round specks: 1 at a speck, 0 between them, about one speck per unit cell with the given share of
    /// cells lit. Looks only at the cell of <paramref name="p"/>, so specks stay inside their cell.
    /// </summary>
    public static float Specks(Vector3 p, float share, float radius)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y), z = (int)MathF.Floor(p.Z);
        if (Hash(x, y, z) > share) return 0f;
        var inner = 0.5f - radius;
        var speck = new Vector3(
            x + 0.5f + (Hash(x, y, z + 11) - 0.5f) * 2f * inner,
            y + 0.5f + (Hash(x + 13, y, z) - 0.5f) * 2f * inner,
            z + 0.5f + (Hash(x, y + 17, z) - 0.5f) * 2f * inner);
        var size = radius * (0.45f + 0.55f * Hash(x + 5, y + 3, z + 7));
        return 1f - Smooth(size * 0.35f, size, Vector3.Distance(p, speck));
    }

    /// <summary>A fixed pseudo-random value in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int y, int z)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
