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

    // Set by the world's pose writing: LastPosition, LastZ and LastRotation are the transform's world pose exactly
    // as read back, for as long as LastStamp holds (and the chain of parents is the one taken).
    public bool PoseKnown;
    public float LastZ;

    // The transform's parents, nearest first, as they were when Transform.ParentChanges was ChainParentChanges: a
    // chain's versions add up to a stamp, and a move to other parents could give the same sum.
    public Transform[] Chain = new Transform[8];
    public int ChainDepth;
    public bool ChainKnown;
    public int ChainParentChanges;

    // The parent's world rotation and the parents as levels (nearest first) while their versions add up to
    // ParentStamp.
    public bool ParentRotationKnown;
    public int ParentStamp;
    public float ParentRotation;
    public TransformLevel[] Levels = new TransformLevel[8];

    public void TakeChain()
    {
        var depth = 0;
        for (var a = Transform.Parent; a is not null; a = a.Parent)
        {
            if (depth == Chain.Length)
            {
                Array.Resize(ref Chain, depth * 2);
                Array.Resize(ref Levels, depth * 2);
            }
            Chain[depth++] = a;
        }
        Array.Clear(Chain, depth, Chain.Length - depth);
        ChainDepth = depth;
        ChainKnown = true;
        ChainParentChanges = Transform.ParentChanges;
        PoseKnown = false;
        ParentRotationKnown = false;
    }

    public int PoseStamp()
    {
        var stamp = Transform.Version;
        if (ChainKnown && ChainParentChanges == Transform.ParentChanges)
        {
            // The same sum, from the kept chain: its versions load side by side rather than one parent after another.
            var chain = Chain;
            for (var k = 0; k < ChainDepth; k++) stamp += chain[k].Version;
            return stamp;
        }
        for (var t = Transform.Parent; t is not null; t = t.Parent) stamp += t.Version;
        return stamp;
    }

    // The body's origin, rotation (radians) and centre of mass as the step began, for the sweeps after it.
    public Vector2 PreviousPosition;
    public float PreviousAngle;
    public Vector2 PreviousCentre;
}
