using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

public sealed class FreshStartTests : PhysicsTestBase
{
    // A ball resting on a floor, a box beside it on the floor, and a short hanging net of a hinge and two
    // distance joints, as a match's field has them.
    private sealed record Field(Rigidbody2D Ball, BoxCollider2D Block, List<Rigidbody2D> Net);

    private static Field Build(bool blockSwitchedOn)
    {
        // No contact logs: they record into lists of their own.
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        var ballObject = new GameObject("Ball");
        ballObject.Transform.Position = new Vector3(-2f, 0.62f, 0f);
        var ball = ballObject.AddComponent<Rigidbody2D>();
        ballObject.AddComponent<CircleCollider2D>().Radius = 0.12f;
        var blockObject = new GameObject("Block");
        // Never switched on: its object is off before the collider is added.
        if (!blockSwitchedOn) blockObject.SetActive(false);
        blockObject.Transform.Position = new Vector3(0f, 0.75f, 0f);
        var block = blockObject.AddComponent<BoxCollider2D>();
        block.Size = new Vector2(0.5f, 0.5f);
        var net = new List<Rigidbody2D>();
        for (var i = 0; i < 3; i++)
        {
            var go = new GameObject($"Node {i}");
            go.Transform.Position = new Vector3(2f, 3f - 0.3f * i, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = 0.05f;
            go.AddComponent<CircleCollider2D>().Radius = 0.04f;
            if (i == 0)
            {
                go.AddComponent<HingeJoint2D>();
            }
            else
            {
                var joint = go.AddComponent<DistanceJoint2D>();
                joint.ConnectedBody = net[i - 1];
                // From the node above's centre, so each link keeps its length.
                joint.ConnectedAnchor = Vector2.Zero;
            }
            net.Add(rb);
        }
        return new Field(ball, block, net);
    }

    // Everything moves back to where the field was built, at rest, as a match start puts it.
    private static void PutBack(Field field)
    {
        field.Ball.Transform.Position = new Vector3(-2f, 0.62f, 0f);
        field.Ball.Velocity = Vector2.Zero;
        field.Ball.AngularVelocity = 0f;
        for (var i = 0; i < field.Net.Count; i++)
        {
            field.Net[i].Transform.Position = new Vector3(2f, 3f - 0.3f * i, 0f);
            field.Net[i].Transform.Rotation = 0f;
            field.Net[i].Velocity = Vector2.Zero;
            field.Net[i].AngularVelocity = 0f;
        }
    }

    // One run in a scene of its own: the field is built, played a while, put back and started fresh with the block
    // switched off, the block is switched on and the ball rolled at it. The poses of the ball and the net after
    // each step, and whether the block stopped the ball.
    private static (List<Vector3> Trace, bool Stopped) Play(bool blockSwitchedOnAtFirst)
    {
        EngineState.Reset();
        Physics2D.Reset();
        var scene = new Scene(blockSwitchedOnAtFirst ? "Kept" : "Made");
        try
        {
            var field = Build(blockSwitchedOnAtFirst);
            // The net is shaken in one run only, so its joints carry other impulses into the fresh start.
            if (blockSwitchedOnAtFirst) field.Net[2].Velocity = new Vector2(3f, 0f);
            for (var i = 0; i < 40; i++) scene.Frame(Dt);
            field.Block.GameObject.SetActive(false);
            PutBack(field);
            PhysicsWorld2D.For(scene).RequestFreshStart();
            scene.Frame(Dt);
            field.Block.GameObject.SetActive(true);
            field.Ball.Velocity = new Vector2(6f, 0f);
            var trace = new List<Vector3>();
            var farthest = float.MinValue;
            for (var i = 0; i < 150; i++)
            {
                scene.Frame(Dt);
                farthest = MathF.Max(farthest, field.Ball.Position.X);
                trace.Add(new Vector3(field.Ball.Position, field.Ball.Rotation));
                foreach (var node in field.Net) trace.Add(new Vector3(node.Position, node.Rotation));
            }
            return (trace, farthest < -0.2f);
        }
        finally
        {
            scene.Dispose();
        }
    }

    [Fact]
    public void A_shape_switched_off_at_a_fresh_start_and_on_after_it_plays_as_one_never_switched_on()
    {
        // Kept: the block was in the world before; the fresh start keeps its fixture and its body aside, and
        // switching it on puts them back. Made: the block is switched on for the first time after the fresh start.
        var kept = Play(blockSwitchedOnAtFirst: true);
        var made = Play(blockSwitchedOnAtFirst: false);

        Assert.True(kept.Stopped, "the block should have stopped the ball");
        Assert.Equal(made.Trace.Count, kept.Trace.Count);
        for (var i = 0; i < made.Trace.Count; i++)
            Assert.True(made.Trace[i] == kept.Trace[i], $"step {i / 4}: {kept.Trace[i]} kept, {made.Trace[i]} made");
    }

    [Fact]
    public void A_fresh_start_and_a_shape_switched_on_after_it_allocate_nothing()
    {
        var field = Build(blockSwitchedOn: true);
        field.Net[2].Velocity = new Vector2(3f, 0f);
        Steps(20);
        // A first round: the pools and lists reach their size, the code runs once.
        for (var round = 0; round < 2; round++)
        {
            field.Block.GameObject.SetActive(false);
            PutBack(field);
            // Asking for the fresh start makes the next world: that is done between matches.
            World.RequestFreshStart();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Steps(1);
            field.Block.GameObject.SetActive(true);
            field.Ball.Velocity = new Vector2(6f, 0f);
            Steps(60);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 1) Assert.Equal(0, allocated);
        }
        Assert.True(field.Block.IsInWorld);
        Assert.All(field.Net, node => Assert.True(node.GetComponent<Joint2D>()!.IsInWorld));
    }
}
