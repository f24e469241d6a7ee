using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Zarvo.Engine;

/// <summary>A circle; its radius is scaled by the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units. Default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsChecks.Positive(value, _radius, nameof(Radius));
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units, as the shape is built.</summary>
    public float WorldRadius => _radius * MaxScale();

    protected override Bounds2D ComputeBounds()
    {
        var c = WorldPoint(Offset);
        var r = new Vector2(WorldRadius);
        return new Bounds2D(c - r, c + r);
    }

    internal override bool ComputeShapeInputs(in BodyFrame frame, float density, out ShapeInputs inputs, bool logUnusable = true)
    {
        inputs = default;
        var r = WorldRadius;
        if (!(r > 0f))
        {
            if (logUnusable) Log.Error($"CircleCollider2D on '{Name}' has no size (radius {_radius}, scale {Transform.LossyScale}); it stays out of the world.");
            return false;
        }
        inputs.Radius = r;
        inputs.P0 = frame.ToLocal(WorldPoint(Offset));
        inputs.Density = density;
        return true;
    }

    internal override Shape CreateShape(in ShapeInputs inputs)
        => new CircleShape(inputs.Radius, inputs.Density) { Position = inputs.P0.ToAether() };
}
