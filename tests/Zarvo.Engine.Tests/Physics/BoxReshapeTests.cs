using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Zarvo.Engine.Tests;

/// <summary>
/// A box's kept shape rewritten in place for new corners must be the very shape Aether builds new from them: the
/// same corners in the same order, the same normals and mass data, to the last bit; where that cannot be promised
/// the rewrite is refused and the shape left alone.
/// </summary>
public sealed class BoxReshapeTests
{
    public static TheoryData<string, float> Moves => new()
    {
        // A basket's board switched to a new height is the case the game meets.
        { "up", 0f },
        { "sideways", 0f },
        { "turned", 0f },
        { "resized", 0f },
        { "mirrored", 0f },
        { "up", 1.5f },
        { "turned", 2f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_reshaped_box_is_the_box_built_new_to_the_last_bit(string move, float density)
    {
        var random = new Random(move.GetHashCode(StringComparison.Ordinal) ^ (int)(density * 10));
        var reshaped = 0;
        for (var n = 0; n < 2000; n++)
        {
            var from = Box(random, density, NextMove(random, "none"));
            var to = Box(random, density, NextMove(random, move), like: from);
            var kept = BoxCollider2D.NewShape(from);
            var before = Snapshot(kept);

            if (!BoxCollider2D.Reshape(kept, from, to))
            {
                Assert.Equal(before, Snapshot(kept));
                continue;
            }
            reshaped++;
            Assert.Equal(Snapshot(BoxCollider2D.NewShape(to)), Snapshot(kept));
        }
        // Moves that keep the corners' layout take the rewrite nearly always, so its path is the one tested; a turn or
        // a mirror changes the layout, and those are refused with the shape left as it was.
        if (move is "up" or "sideways" or "resized") Assert.True(reshaped > 1900, $"reshaped {reshaped} of 2000");
    }

    [Fact]
    public void Other_densities_and_corners_in_a_line_are_refused()
    {
        var square = Inputs(new(0, 0), new(1, 0), new(1, 1), new(0, 1), 1f);
        var denser = square with { Density = 2f };
        var flat = Inputs(new(0, 0), new(1, 0), new(2, 0), new(0, 1), 1f);

        Assert.False(BoxCollider2D.Reshape(BoxCollider2D.NewShape(square), square, denser));
        Assert.False(BoxCollider2D.Reshape(BoxCollider2D.NewShape(square), square, flat));
        Assert.False(BoxCollider2D.Reshape(new CircleShape(1f, 1f), square, square));
    }

    private static (float Dx, float Dy, float Turn, float Scale, bool Mirror) NextMove(Random random, string move) => move switch
    {
        "up" => (0f, (float)(random.NextDouble() * 12 - 6), 0f, 1f, false),
        "sideways" => ((float)(random.NextDouble() * 12 - 6), 0f, 0f, 1f, false),
        "turned" => ((float)random.NextDouble(), (float)random.NextDouble(), (float)(random.NextDouble() * 6.3), 1f, false),
        "resized" => (0f, (float)random.NextDouble(), 0f, (float)(0.5 + random.NextDouble()), false),
        "mirrored" => (0f, (float)random.NextDouble(), 0f, 1f, true),
        _ => (0f, 0f, 0f, 1f, false),
    };

    // A box's corners counter-clockwise, as BoxCollider2D gives them: its own (random) size, centre and angle, or
    // another's moved.
    private static ShapeInputs Box(Random random, float density, (float Dx, float Dy, float Turn, float Scale, bool Mirror) move, ShapeInputs? like = null)
    {
        Vector2[] corners;
        if (like is { } l)
        {
            corners = [l.P0, l.P1, l.P2, l.P3];
        }
        else
        {
            var w = (float)(0.1 + random.NextDouble() * 3);
            var h = (float)(0.1 + random.NextDouble() * 3);
            var c = new Vector2((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 10 - 5));
            corners = [c + new Vector2(-w, -h) / 2, c + new Vector2(w, -h) / 2, c + new Vector2(w, h) / 2, c + new Vector2(-w, h) / 2];
        }
        var (sin, cos) = MathF.SinCos(move.Turn);
        for (var i = 0; i < 4; i++)
        {
            var p = corners[i] * move.Scale;
            if (move.Mirror) p.X = -p.X;
            corners[i] = new Vector2(p.X * cos - p.Y * sin + move.Dx, p.X * sin + p.Y * cos + move.Dy);
        }
        // A mirrored box goes round the other way; Aether wants them counter-clockwise, as the collider gives them.
        if (move.Mirror) Array.Reverse(corners);
        return Inputs(corners[0], corners[1], corners[2], corners[3], density);
    }

    private static ShapeInputs Inputs(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float density) =>
        new() { P0 = a, P1 = b, P2 = c, P3 = d, Density = density };

    // Every number of the shape, as bits.
    private static string Snapshot(Shape shape)
    {
        var polygon = (PolygonShape)shape;
        static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");
        var parts = new List<string>();
        foreach (var v in polygon.Vertices) parts.Add($"v{Bits(v.X)},{Bits(v.Y)}");
        foreach (var v in polygon.Normals) parts.Add($"n{Bits(v.X)},{Bits(v.Y)}");
        var m = polygon.MassData;
        parts.Add($"m{Bits(m.Area)},{Bits(m.Mass)},{Bits(m.Inertia)},{Bits(m.Centroid.X)},{Bits(m.Centroid.Y)},{Bits(polygon.Radius)},{Bits(polygon.Density)}");
        return string.Join(' ', parts);
    }
}
