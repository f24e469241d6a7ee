using System.Numerics;

namespace Zarvo.Engine;

/// <summary>A body's origin and rotation in the world, to express collider geometry and joint anchors in it.</summary>
internal readonly struct BodyFrame
{
    private readonly float _cos;
    private readonly float _sin;

    public BodyFrame(Vector2 position, float rotationDegrees)
    {
        Position = position;
        (_sin, _cos) = MathF.SinCos(rotationDegrees * AetherConvert.DegToRad);
    }

    public Vector2 Position { get; }

    public static BodyFrame Of(Transform t) => new(t.Position.XY(), t.Rotation);

    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Position;
        return new Vector2(d.X * _cos + d.Y * _sin, -d.X * _sin + d.Y * _cos);
    }

    public Vector2 ToWorld(Vector2 local)
        => Position + new Vector2(local.X * _cos - local.Y * _sin, local.X * _sin + local.Y * _cos);
}
