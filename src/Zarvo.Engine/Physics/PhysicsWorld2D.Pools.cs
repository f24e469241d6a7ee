using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Bodies of the throw-away pile that grows Aether's pools; every pair of them touches.</summary>
    internal const int PoolPileBodies = 24;

    /// <summary>
    /// Bodies, and joints, a world has room for before its lists and the solver's arrays grow: the match's bodies,
    /// the stars kept ready and some to spare.
    /// </summary>
    internal const int BodyRoom = 128;

    // The world the next fresh start swaps in, made ahead (see PrepareSpareWorld).
    private World? _spare;

    /// <summary>
    /// Makes the world the next fresh start moves the bodies into, unless one is ready. Making a world with its pools
    /// grown costs a few hundred kilobytes; done when the fresh start is asked for (a match asks between two
    /// matches), the match's own first step only swaps it in.
    /// </summary>
    private void PrepareSpareWorld() => _spare ??= NewWorld();

    // The fresh start builds every shape in the world again where it is: the ones that will come out other than
    // they are are made now, while the scene stands as it will at the fresh start (see Collider2D.PrepareRebuild).
    private void PrepareShapes()
    {
        CollectColliders();
        foreach (var collider in _colliders) collider.PrepareRebuild();
        _colliders.Clear();
    }

    private World TakeSpareWorld()
    {
        var world = _spare ?? NewWorld();
        _spare = null;
        return world;
    }

    /// <summary>
    /// Grows Aether's pools before the scene has a body: a pile of circles that all overlap is stepped once and
    /// taken out again. Its contacts go back to the contact pool, and the island's contact list and the solver's
    /// constraints keep the size they reached, so that a match reaching a new peak
    /// of touching contacts (a busy net, a star on the rim) takes them from there instead of allocating mid-frame.
    /// Bare bodies joined in pairs stand beside the pile, so the world's body and joint lists and the island's
    /// arrays have room for <see cref="BodyRoom"/> of each.
    /// Done before any call-back is attached: nothing of it is reported.
    /// </summary>
    private static void GrowPools(World world, RenewableBroadPhase broadPhase)
    {
        var pile = new Body[BodyRoom];
        var far = new nkast.Aether.Physics2D.Common.Vector2(-1e4f, -1e4f);
        for (var i = 0; i < pile.Length; i++)
        {
            var body = world.CreateBody(far + new nkast.Aether.Physics2D.Common.Vector2(i * 0.01f, 0f), 0f, BodyType.Dynamic);
            if (i < PoolPileBodies) body.CreateFixture(new CircleShape(1f, 1f));
            body.IgnoreCCD = true;
            pile[i] = body;
        }
        for (var i = 0; i < BodyRoom; i++)
        {
            var a = pile[PoolPileBodies + i % (BodyRoom - PoolPileBodies)];
            var b = pile[PoolPileBodies + (i + 1) % (BodyRoom - PoolPileBodies)];
            world.Add(new DistanceJoint(a, b, default, default));
        }
        world.Step(1f / 60f);
        foreach (var body in pile) world.Remove(body);
        // The tree a new world has: the pile's would hand out proxy ids in another order (see RenewableBroadPhase).
        broadPhase.Renew();
    }

    /// <summary>
    /// Puts a link that <see cref="DestroyLink"/> took out back into the world, as <see cref="CreateLink"/> would
    /// make it now (the pose of its transform, the next serial, at the end of the list), with the body it had, so
    /// a shape switched on again on a body of its own makes nothing.
    /// </summary>
    internal PhysicsBodyLink ReviveLink(PhysicsBodyLink link)
    {
        var body = link.Body;
        if (body.World is not null) throw new InvalidOperationException("the body is still in a world");
        var transform = link.Transform;
        // As Aether makes a body: enabled, its pose, then into the world.
        if (!body.Enabled) body.Enabled = true;
        body.Position = transform.Position.XY().ToAether();
        body.Rotation = transform.Rotation * AetherConvert.DegToRad;
        _world.Add(body);
        link.Index = _links.Count;
        link.Serial = _nextSerial++;
        link.LastPosition = transform.Position.XY();
        link.LastRotation = transform.Rotation;
        link.LastStamp = int.MinValue;
        // Nothing kept of its parents or its pose: a new link knows none of them.
        link.PoseKnown = false;
        link.ChainKnown = false;
        link.ParentRotationKnown = false;
        _links.Add(link);
        return link;
    }
}
