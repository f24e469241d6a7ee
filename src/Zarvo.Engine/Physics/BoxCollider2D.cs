using nkast.Aether.Physics2D.Collision.Shapes;
using NVector2 = System.Numerics.Vector2;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using MathUtils = nkast.Aether.Physics2D.Common.MathUtils;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Zarvo.Engine;

/// <summary>A rectangle centred on <see cref="Collider2D.Offset"/>, turned and scaled with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private NVector2 _size = NVector2.One;

    /// <summary>Width and height in local units. Default (1, 1).</summary>
    public NVector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                Log.Error($"BoxCollider2D on '{Name}': size must be positive and finite, got {value}; keeping {_size}.");
                return;
            }
            _size = value;
            ShapeChanged();
        }
    }

    protected override Bounds2D ComputeBounds()
    {
        var min = new NVector2(float.MaxValue);
        var max = new NVector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = WorldPoint(Corner(i));
            min = NVector2.Min(min, p);
            max = NVector2.Max(max, p);
        }
        return new Bounds2D(min, max);
    }

    internal override bool ComputeShapeInputs(in BodyFrame frame, float density, out ShapeInputs inputs, bool logUnusable = true)
    {
        inputs = default;
        inputs.P0 = frame.ToLocal(WorldPoint(Corner(0)));
        inputs.P1 = frame.ToLocal(WorldPoint(Corner(1)));
        inputs.P2 = frame.ToLocal(WorldPoint(Corner(2)));
        inputs.P3 = frame.ToLocal(WorldPoint(Corner(3)));
        var area = SignedArea(inputs.P0, inputs.P1, inputs.P2, inputs.P3);
        if (!(MathF.Abs(area) > 1e-8f))
        {
            if (logUnusable) Log.Error($"BoxCollider2D on '{Name}' has no area (size {_size}, scale {Transform.LossyScale}); it stays out of the world.");
            return false;
        }
        // A mirrored transform turns the corners clockwise; Aether wants them counter-clockwise.
        if (area < 0f) (inputs.P0, inputs.P1, inputs.P2, inputs.P3) = (inputs.P3, inputs.P2, inputs.P1, inputs.P0);
        inputs.Density = density;
        return true;
    }

    internal override Shape CreateShape(in ShapeInputs inputs) => NewShape(inputs);

    internal override bool TryReshape(Shape shape, in ShapeInputs from, in ShapeInputs to) => Reshape(shape, from, to);

    internal static PolygonShape NewShape(in ShapeInputs inputs)
    {
        var vertices = new Vertices(4) { inputs.P0.ToAether(), inputs.P1.ToAether(), inputs.P2.ToAether(), inputs.P3.ToAether() };
        return new PolygonShape(vertices, inputs.Density);
    }

    // Aether builds a polygon as the convex hull of its corners (GiftWrap): the same corners, put in an order that
    // the hull's choices decide, and each edge's normal. Those choices are comparisons of the corners' x and y and
    // the signs of cross products between them; when every one of those comes out the same for the new corners as
    // for the old, the hull takes the same path and puts the new corners in the same order, so the shape is
    // rewritten in that order, its normals worked out as Aether works them out, and its mass data by Aether
    // itself. A cross product of 0 (three corners in a line) is never taken for the same.
    internal static bool Reshape(Shape shape, in ShapeInputs from, in ShapeInputs to)
    {
        if (shape is not PolygonShape polygon || polygon.Vertices.Count != 4 || polygon.Normals.Count != 4) return false;
        if (!from.Density.Equals(to.Density) || !float.IsFinite(to.Density)) return false;
        Span<AVector2> old = [from.P0.ToAether(), from.P1.ToAether(), from.P2.ToAether(), from.P3.ToAether()];
        Span<AVector2> now = [to.P0.ToAether(), to.P1.ToAether(), to.P2.ToAether(), to.P3.ToAether()];
        // Which corner went to each place of the hull.
        Span<int> order = stackalloc int[4];
        for (var k = 0; k < 4; k++)
        {
            order[k] = -1;
            for (var i = 0; i < 4; i++)
            {
                if (polygon.Vertices[k] != old[i]) continue;
                if (order[k] >= 0) return false;
                order[k] = i;
            }
            if (order[k] < 0) return false;
        }
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                if (i == j) continue;
                if (old[i].X.CompareTo(old[j].X) != now[i].X.CompareTo(now[j].X)) return false;
                if (old[i].Y.CompareTo(old[j].Y) != now[i].Y.CompareTo(now[j].Y)) return false;
                for (var k = 0; k < 4; k++)
                {
                    if (k == i || k == j) continue;
                    var before = Cross(old[k], old[i], old[j]);
                    var after = Cross(now[k], now[i], now[j]);
                    if (before == 0f || after == 0f || (before < 0f) != (after < 0f)) return false;
                }
            }
        }
        for (var k = 0; k < 4; k++) polygon.Vertices[k] = now[order[k]];
        for (var k = 0; k < 4; k++)
        {
            var edge = polygon.Vertices[(k + 1) % 4] - polygon.Vertices[k];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            polygon.Normals[k] = normal;
        }
        // Aether works the mass data out again (a shape of no density has none).
        if (to.Density > 0f) polygon.Density = to.Density;
        return true;
    }

    // As the hull takes it: the cross product of (a - origin) and (b - origin).
    private static float Cross(AVector2 origin, AVector2 a, AVector2 b)
    {
        var r = a - origin;
        var v = b - origin;
        return MathUtils.Cross(ref r, ref v);
    }

    // Counter-clockwise in local space.
    private NVector2 Corner(int i)
    {
        var h = _size * 0.5f;
        var c = i switch
        {
            0 => new NVector2(-h.X, -h.Y),
            1 => new NVector2(h.X, -h.Y),
            2 => new NVector2(h.X, h.Y),
            _ => new NVector2(-h.X, h.Y),
        };
        return Offset + c;
    }

    private static float SignedArea(NVector2 a, NVector2 b, NVector2 c, NVector2 d)
    {
        // Summed in the order the corners go round, as the shape's own area is.
        var sum = 0f;
        sum += a.X * b.Y - b.X * a.Y;
        sum += b.X * c.Y - c.X * b.Y;
        sum += c.X * d.Y - d.X * c.Y;
        sum += d.X * a.Y - a.X * d.Y;
        return sum * 0.5f;
    }
}
