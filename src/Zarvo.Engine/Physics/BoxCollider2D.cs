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

    internal override Shape? CreateShape(in BodyFrame frame, float density)
    {
        var vertices = new Vertices(4);
        for (var i = 0; i < 4; i++) vertices.Add(frame.ToLocal(WorldPoint(Corner(i))).ToAether());
        var area = SignedArea(vertices);
        if (!(MathF.Abs(area) > 1e-8f))
        {
            Log.Error($"BoxCollider2D on '{Name}' has no area (size {_size}, scale {Transform.LossyScale}); it stays out of the world.");
            return null;
        }
        // A mirrored transform turns the corners clockwise; Aether wants them counter-clockwise.
        if (area < 0f) vertices.Reverse();
        return new PolygonShape(vertices, density);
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

    private static float SignedArea(Vertices v)
    {
        var sum = 0f;
        for (var i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }
}
