using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// One point of a contact, in world units. <see cref="Normal"/> is a unit vector that points from the other collider
/// into the collider that receives the call-back: a ball resting on a floor gets (0, 1), and the floor gets (0, -1).
/// </summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
