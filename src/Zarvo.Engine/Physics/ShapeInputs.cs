using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// What a collider's shape is built from, in its body's frame: a circle's radius and centre, or a box's corners
/// (counter-clockwise), and the density. Two shapes built from equal inputs are the same to the last bit, so a
/// fixture kept from before can go back in place of a new one.
/// </summary>
internal struct ShapeInputs : IEquatable<ShapeInputs>
{
    public float Radius;
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public float Density;

    public readonly bool Equals(ShapeInputs other)
        => Radius.Equals(other.Radius) && P0.Equals(other.P0) && P1.Equals(other.P1) && P2.Equals(other.P2)
            && P3.Equals(other.P3) && Density.Equals(other.Density);

    public override readonly bool Equals(object? obj) => obj is ShapeInputs other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Radius, P0, P1, P2, P3, Density);
}
