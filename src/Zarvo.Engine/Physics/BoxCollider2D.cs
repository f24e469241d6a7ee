using nkast.Aether.Physics2D.Collision.Shapes;
using NVector2 = System.Numerics.Vector2;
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

    internal override Shape CreateShape(in ShapeInputs inputs)
    {
        var vertices = new Vertices(4) { inputs.P0.ToAether(), inputs.P1.ToAether(), inputs.P2.ToAether(), inputs.P3.ToAether() };
        return new PolygonShape(vertices, inputs.Density);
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
