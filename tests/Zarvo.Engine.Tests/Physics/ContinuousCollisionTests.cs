using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Engine.Tests.Physics;

public sealed class ContinuousCollisionTests : PhysicsTestBase
{
    public enum Mover { SlowBall, FastBall, VeryFastBall, BulletIntoLoosePlank, FastPlatformIntoBall, HeavyBallPressingALightOne }

    // A 2 cm wall (static unless the case makes it loose or moving), a ball on one side of it and no gravity: the ball
    // must never get to the other side. The slow ball is just under the speed that counts as fast (half its radius
    // per step), so only the plain contact holds it.
    [Theory]
    [InlineData(Mover.SlowBall, 2.9f)]
    [InlineData(Mover.FastBall, 30f)]
    [InlineData(Mover.VeryFastBall, 95f)]
    [InlineData(Mover.BulletIntoLoosePlank, 60f)]
    [InlineData(Mover.FastPlatformIntoBall, 60f)]
    [InlineData(Mover.HeavyBallPressingALightOne, 10f)]
    public void Nothing_passes_through_a_thin_wall_however_fast_it_goes(Mover mover, float speed)
    {
        Physics2D.Gravity = Vector2.Zero;
        var wallObject = new GameObject("Wall");
        wallObject.Transform.Position = new Vector3(1f, 0f, 0f);
        wallObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.02f, 4f);
        var wallLog = wallObject.AddComponent<ContactLog>();
        Rigidbody2D watched;
        switch (mover)
        {
            case Mover.BulletIntoLoosePlank:
                wallObject.AddComponent<Rigidbody2D>().Mass = 50f;
                watched = Ball(new Vector2(-1f, 0f));
                watched.IsBullet = true;
                watched.Velocity = new Vector2(speed, 0f);
                break;
            case Mover.FastPlatformIntoBall:
                wallObject.Transform.Position = new Vector3(-1f, 0f, 0f);
                var platform = wallObject.AddComponent<Rigidbody2D>();
                platform.BodyType = RigidbodyType2D.Kinematic;
                platform.Velocity = new Vector2(speed, 0f);
                watched = Ball(new Vector2(0.5f, 0f));
                break;
            case Mover.HeavyBallPressingALightOne:
                // A heavy ball knocks a light one at the wall and keeps pressing it there.
                var hammer = Ball(new Vector2(-1.5f, 0f), radius: 0.2f, name: "Hammer");
                hammer.Mass = 5f;
                hammer.IsBullet = true;
                hammer.Velocity = new Vector2(speed, 0f);
                watched = Ball(new Vector2(0.4f, 0f));
                watched.Mass = 0.1f;
                break;
            default:
                watched = Ball(new Vector2(-1.2f, 0f));
                watched.Velocity = new Vector2(speed, 0f);
                break;
        }

        var side = MathF.Sign(watched.Position.X - wallObject.Transform.Position.X);
        var worst = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            worst = MathF.Min(worst, side * (watched.Position.X - wallObject.Transform.Position.X));
        }

        Assert.True(worst > 0f, $"the ball got {-worst} beyond the wall");
        Assert.Contains(wallLog.entries, e => e.Kind == "Enter" && e.Other == watched.Name);
    }

    public enum Steady { RollingOnTheFloor, InsideATrigger, ThroughAGate, FastFarFromEverything }

    // After warming up, a hundred steps of a scene that keeps a body awake on a static floor, with call-backs.
    [Theory]
    [InlineData(Steady.RollingOnTheFloor)]
    [InlineData(Steady.InsideATrigger)]
    [InlineData(Steady.ThroughAGate)]
    [InlineData(Steady.FastFarFromEverything)]
    public void Steady_steps_allocate_nothing(Steady kind)
    {
        Floor();
        var still = Ball(new Vector2(-6f, 0.62f), name: "Still").GameObject.AddComponent<Counter>();
        var roller = Ball(new Vector2(-4f, 0.62f), name: "Roller");
        roller.Velocity = new Vector2(1f, 0f);
        var rolling = roller.GameObject.AddComponent<Counter>();
        Counter? zone = null;
        Rigidbody2D? floater = null;
        switch (kind)
        {
            case Steady.InsideATrigger:
                // The roller travels inside a long zone that also holds the still ball, and a ball drifts inside
                // a small one away from the floor.
                zone = Box(new Vector2(0f, 1f), new Vector2(16f, 1f), "Zone", trigger: true).GameObject.AddComponent<Counter>();
                Box(new Vector2(0f, 6f), new Vector2(2f, 2f), "Cloud", trigger: true);
                floater = Ball(new Vector2(0f, 6f), name: "Floater");
                floater.GravityScale = 0f;
                floater.Velocity = new Vector2(0.05f, 0f);
                break;
            case Steady.ThroughAGate:
                // The first gate is passed while warming up, so Aether has a used contact to hand out again.
                Box(new Vector2(-3f, 1f), new Vector2(0.05f, 1f), "First gate", trigger: true);
                zone = Box(new Vector2(-0.85f, 1f), new Vector2(0.05f, 1f), "Gate", trigger: true).GameObject.AddComponent<Counter>();
                break;
            case Steady.FastFarFromEverything:
                floater = Ball(new Vector2(-9f, 30f), name: "Comet");
                floater.GravityScale = 0f;
                floater.Velocity = new Vector2(6f, 0f);
                break;
        }
        foreach (var log in Scene.RootObjects.Select(o => o.GetComponent<ContactLog>()!)) log.Enabled = false;
        var world = World;
        for (var i = 0; i < 200; i++) world.Step(Dt);
        var stillStays = still.stays;
        var rollingStays = rolling.stays;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) world.Step(Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(roller.IsSleeping);
        Assert.False(floater?.IsSleeping ?? false);
        Assert.Equal(stillStays + 100, still.stays);
        Assert.Equal(rollingStays + 100, rolling.stays);
        if (kind == Steady.InsideATrigger) Assert.Equal((2, 0), (zone!.triggers, zone.triggerExits));
        if (kind == Steady.ThroughAGate) Assert.Equal((1, 1), (zone!.triggers, zone.triggerExits));
    }

    public sealed class Counter : Behaviour
    {
        public int stays;
        public int triggers;
        public int triggerExits;

        protected override void OnCollisionStay2D(Collision2D collision) => stays++;
        protected override void OnTriggerEnter2D(Collider2D other) => triggers++;
        protected override void OnTriggerExit2D(Collider2D other) => triggerExits++;
    }
}
