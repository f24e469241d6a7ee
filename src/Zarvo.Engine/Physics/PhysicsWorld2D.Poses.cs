using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Moves a body to a pose at once, wakes it and the bodies touching it, and records the pose as written.</summary>
    internal void Teleport(PhysicsBodyLink link, Vector2 position, float rotationDegrees)
    {
        var body = link.Body;
        body.SetTransform(position.ToAether(), rotationDegrees * AetherConvert.DegToRad);
        link.LastPosition = position;
        link.LastRotation = rotationDegrees;
        link.LastStamp = link.PoseStamp();
        link.PoseKnown = false;
        WakeAround(body);
    }

    // Pushes a transform moved by code into its body now rather than at the next step.
    internal void SyncPose(PhysicsBodyLink link)
    {
        var stamp = link.PoseStamp();
        if (stamp == link.LastStamp) return;
        link.LastStamp = stamp;
        link.PoseKnown = false;
        var position = link.Transform.Position.XY();
        var rotation = link.Transform.Rotation;
        if (position != link.LastPosition || rotation != link.LastRotation) Teleport(link, position, rotation);
    }

    private static void WakeAround(Body body)
    {
        if (body.BodyType != BodyType.Static) body.Awake = true;
        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
        {
            if (ce.Other.BodyType != BodyType.Static) ce.Other.Awake = true;
        }
    }

    private void PrepareBodies(float dt)
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var body = link.Body;
            if (!body.Enabled) continue;
            var stamp = link.PoseStamp();
            if (stamp != link.LastStamp)
            {
                link.LastStamp = stamp;
                link.PoseKnown = false;
                var t = link.Transform;
                var position = t.Position.XY();
                var rotation = t.Rotation;
                if (position != link.LastPosition || rotation != link.LastRotation) Teleport(link, position, rotation);
            }
            link.Rigidbody?.BeforeStep(dt);
            if (body.BodyType != BodyType.Static)
            {
                link.PreviousPosition = body.Position.ToNumerics();
                link.PreviousAngle = body.Rotation;
                link.PreviousCentre = body.WorldCenter.ToNumerics();
            }
        }
    }

    // After Aether's step, in one pass over the bodies: continuous collision (see BeginContinuous), poses back to
    // the transforms, and dynamic bodies swept through the triggers (see BeginTriggerSweep). A trigger on a dynamic
    // body may still be moved back by continuous collision later in the pass; then the triggers wait for a pass of
    // their own after it.
    private void FinishBodies()
    {
        BeginContinuous();
        var sweeping = BeginTriggerSweep();
        var sweepInPass = sweeping && !AnyTriggerOnDynamicBody();
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var body = link.Body;
            if (!body.Enabled) continue;
            var type = body.BodyType;
            if (type == BodyType.Static) continue;
            if (type == BodyType.Dynamic) SolveContinuous(link, body);
            var rigidbody = link.Rigidbody;
            rigidbody?.AfterStep();
            // A sleeping body has not moved; skipping it keeps the transforms of resting bodies untouched.
            if (body.Awake) WritePose(link);
            if (sweepInPass && rigidbody is not null && type == BodyType.Dynamic) SweepThroughTriggers(link, body);
        }
        if (sweeping && !sweepInPass)
        {
            for (var i = 0; i < _links.Count; i++)
            {
                var link = _links[i];
                var body = link.Body;
                if (link.Rigidbody is not null && body.Enabled && body.BodyType == BodyType.Dynamic) SweepThroughTriggers(link, body);
            }
        }
        EndTriggerSweep();
    }

    /// <summary>
    /// Writes the body's pose into its transform and remembers the transform's pose as read back, so rounding in
    /// the parents' inverse does not look like a move by code at the next step. It is the arithmetic of setting and
    /// reading <see cref="Transform.Position"/> and <see cref="Transform.Rotation"/>, step for step in the same order
    /// (so the same numbers to the last bit), in one pass over the parents: while the versions of the transform's
    /// chain are those of the last write, the pose read back then is still the pose, and a part of the pose that did
    /// not change is neither written nor read back.
    /// </summary>
    private static void WritePose(PhysicsBodyLink link)
    {
        var body = link.Body;
        var t = link.Transform;
        var p = body.Position;
        var rotation = body.Rotation * AetherConvert.RadToDeg;

        if (link.ChainParentChanges != Transform.ParentChanges || !link.ChainKnown) link.TakeChain();
        var chain = link.Chain;
        var depth = link.ChainDepth;
        var above = 0;
        for (var k = 0; k < depth; k++) above += chain[k].Version;
        var stamp = t.Version + above;
        if (!link.ParentRotationKnown || above != link.ParentStamp)
        {
            // The parent's world rotation, summed from the root down as Transform.Rotation does.
            var sum = 0f;
            if (depth > 0)
            {
                sum = chain[depth - 1].LocalRotation;
                for (var k = depth - 2; k >= 0; k--) sum += chain[k].LocalRotation;
            }
            link.ParentRotation = sum;
            var levels = link.Levels;
            for (var k = 0; k < depth; k++) levels[k] = chain[k].Level();
            link.ParentStamp = above;
            link.ParentRotationKnown = true;
        }
        var parentRotation = link.ParentRotation;
        var level = link.Levels;

        float x, y, z, currentRotation;
        if (link.PoseKnown && stamp == link.LastStamp)
        {
            x = link.LastPosition.X;
            y = link.LastPosition.Y;
            z = link.LastZ;
            currentRotation = link.LastRotation;
        }
        else
        {
            var local = t.LocalPosition;
            (x, y, z) = (local.X, local.Y, local.Z);
            ToWorld(level, depth, ref x, ref y, ref z);
            currentRotation = depth == 0 ? t.LocalRotation : parentRotation + t.LocalRotation;
        }

        if (x != p.X || y != p.Y)
        {
            // Transform.InverseTransformPoint: from the root down.
            x = p.X;
            y = p.Y;
            for (var k = depth - 1; k >= 0; k--)
            {
                ref readonly var l = ref level[k];
                var dx = x - l.X;
                var dy = y - l.Y;
                var lx = dx * l.Cos + dy * l.Sin;
                var ly = -dx * l.Sin + dy * l.Cos;
                x = Transform.Unscale(lx, l.ScaleX);
                y = Transform.Unscale(ly, l.ScaleY);
                z -= l.Z;
            }
            t.LocalPosition = new Vector3(x, y, z);
            stamp++;
            ToWorld(level, depth, ref x, ref y, ref z);
        }
        if (currentRotation != rotation)
        {
            t.LocalRotation = depth == 0 ? rotation : rotation - parentRotation;
            stamp++;
            currentRotation = depth == 0 ? t.LocalRotation : parentRotation + t.LocalRotation;
        }

        link.LastPosition = new Vector2(x, y);
        link.LastZ = z;
        link.LastRotation = currentRotation;
        link.LastStamp = stamp;
        link.PoseKnown = true;
    }

    // Transform.TransformPoint of the nearest parent: from there up.
    private static void ToWorld(TransformLevel[] level, int depth, ref float x, ref float y, ref float z)
    {
        float px = x, py = y, pz = z;
        for (var k = 0; k < depth; k++)
        {
            ref readonly var l = ref level[k];
            var sx = px * l.ScaleX;
            var sy = py * l.ScaleY;
            px = sx * l.Cos - sy * l.Sin + l.X;
            py = sx * l.Sin + sy * l.Cos + l.Y;
            pz += l.Z;
        }
        (x, y, z) = (px, py, pz);
    }
}
