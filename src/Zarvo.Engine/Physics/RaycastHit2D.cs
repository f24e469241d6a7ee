using System.Numerics;

namespace Zarvo.Engine;

/// <summary>The first collider a ray met: where, the surface normal there, and how far along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
