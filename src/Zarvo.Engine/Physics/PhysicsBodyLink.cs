using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Zarvo.Engine;

/// <summary>
/// One Aether body and the transform it mirrors: a Rigidbody2D's body, or the static body of a collider that has no
/// Rigidbody2D. Keeps the transform's world pose as physics last wrote or read it, so a move by code shows up as a
/// difference at the next step.
/// </summary>
internal sealed class PhysicsBodyLink(Body body, Transform transform, Rigidbody2D? rigidbody)
{
    public Body Body { get; } = body;

    public Transform Transform { get; } = transform;

    public Rigidbody2D? Rigidbody { get; } = rigidbody;

    // Place in the world's list, for removal without a search.
    public int Index = -1;

    // Order of creation in the world, which removals do not change.
    public long Serial;

    public Vector2 LastPosition;
    public float LastRotation;

    // The transform chain's versions when that pose was recorded: while they stay, the pose needs no reading
    // (reading a world pose goes up the parents with a sine and cosine at each).
    public int LastStamp = int.MinValue;

    public int PoseStamp()
    {
        var stamp = 0;
        for (var t = Transform; t is not null; t = t.Parent) stamp += t.Version;
        return stamp;
    }

    // The body's origin, rotation (radians) and centre of mass as the step began, for the sweeps after it.
    public Vector2 PreviousPosition;
    public float PreviousAngle;
    public Vector2 PreviousCentre;
}
