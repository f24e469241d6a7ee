using System.Numerics;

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

    public enum Target { ThinBox, Rim, MovingPlatform }

    public enum Shape { Ball, Box }

    // A mover at 60 m/s (1.2 m a step) aimed so that it is 0.6 m short of the target after one step and 0.6 m past it
    // after the next: without continuous collision no step ends overlapping, so it would fly through. It must be
    // stopped at the target instead, never end a step deep inside it, and stay on its side of a box. The angle turns
    // the approach away from the box's normal; for the rim, the offset moves the line of flight off its centre.
    [Theory]
    [InlineData(Target.ThinBox, Shape.Ball, 0f, 0f)]
    [InlineData(Target.ThinBox, Shape.Ball, 40f, 0f)]
    [InlineData(Target.ThinBox, Shape.Ball, 70f, 0f)]
    [InlineData(Target.ThinBox, Shape.Box, 0f, 0f)]
    [InlineData(Target.ThinBox, Shape.Box, 40f, 0f)]
    [InlineData(Target.Rim, Shape.Ball, 0f, 0f)]
    [InlineData(Target.Rim, Shape.Ball, 30f, 0.1f)]
    [InlineData(Target.Rim, Shape.Ball, -60f, -0.15f)]
    [InlineData(Target.Rim, Shape.Box, 0f, 0.05f)]
    [InlineData(Target.MovingPlatform, Shape.Ball, 0f, 0f)]
    [InlineData(Target.MovingPlatform, Shape.Ball, 40f, 0f)]
    [InlineData(Target.MovingPlatform, Shape.Ball, -70f, 0f)]
    public void A_fast_mover_is_stopped_by_a_thin_box_a_rim_or_a_moving_platform(Target target, Shape shape, float degrees, float offset)
    {
        Physics2D.Gravity = Vector2.Zero;
        const float radius = 0.12f;
        const float rimRadius = 0.07f;
        var targetObject = new GameObject("Target");
        switch (target)
        {
            case Target.Rim:
                targetObject.AddComponent<CircleCollider2D>().Radius = rimRadius;
                break;
            default:
                targetObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.02f, 1f);
                break;
        }
        if (target == Target.MovingPlatform)
        {
            var platform = targetObject.AddComponent<Rigidbody2D>();
            platform.BodyType = RigidbodyType2D.Kinematic;
            platform.Velocity = new Vector2(-3f, 2f);
        }
        var targetLog = targetObject.AddComponent<ContactLog>();

        var direction = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        var across = new Vector2(-direction.Y, direction.X);
        var start = -1.8f * direction + offset * across;
        Rigidbody2D mover;
        if (shape == Shape.Ball)
        {
            mover = Ball(start, radius, "Mover");
        }
        else
        {
            mover = Box(start, new Vector2(0.2f, 0.2f), "Mover").GameObject.AddComponent<Rigidbody2D>();
        }
        mover.Velocity = 60f * direction;

        var deepest = 0f;
        for (var i = 0; i < 30; i++)
        {
            Steps(1);
            var at = mover.Transform.Position.XY();
            var centre = targetObject.Transform.Position.XY();
            if (target != Target.Rim) Assert.True(at.X < centre.X, $"step {i}: the mover is at {at}, beyond the box at {centre}");
            if (shape != Shape.Ball) continue;
            var gap = target == Target.Rim
                ? Vector2.Distance(at, centre) - rimRadius
                : DistanceToBox(at, centre, new Vector2(0.01f, 0.5f));
            deepest = MathF.Max(deepest, radius - gap);
        }

        Assert.Contains(targetLog.entries, e => e.Kind == "Enter" && e.Other == "Mover");
        Assert.True(deepest < 0.02f, $"the ball sank {deepest} into the target");
    }

    private static float DistanceToBox(Vector2 point, Vector2 centre, Vector2 halfSize)
    {
        var q = Vector2.Abs(point - centre) - halfSize;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    // A ball 3 cm short of touching a 2 cm wall (its face, with Aether's skin of 1 cm, at x = 0.98). Below the fast
    // measure (half the radius, 6 cm a step) the sweep leaves the ball where Aether put it, sunk in for one step;
    // above it, the ball is put back where it meets the wall, sunk in by the linear slop (5 mm). Either way the
    // velocity is what Aether left.
    [Theory]
    [InlineData(2.9f, 0.83f + 2.9f * Dt)]
    [InlineData(6f, 0.86f + 0.005f)]
    [InlineData(60f, 0.86f + 0.005f)]
    public void Only_a_fast_ball_is_moved_back_to_where_it_meets_a_wall(float speed, float expectedX)
    {
        Physics2D.Gravity = Vector2.Zero;
        Box(new Vector2(1f, 0f), new Vector2(0.02f, 4f), "Wall");
        var ball = Ball(new Vector2(0.83f, 0f));
        ball.Velocity = new Vector2(speed, 0f);

        Steps(1);

        Assert.Equal(expectedX, ball.Position.X, 4);
        Assert.Equal(expectedX, ball.Transform.Position.X, 4);
        Assert.Equal(0f, ball.Position.Y, 5);
        Assert.Equal(speed, ball.Velocity.X, 3);
    }

    // The sweep keeps to the categories: a fast ball that does not collide with the wall flies on, one that
    // collides only with the wall's category is stopped.
    [Theory]
    [InlineData(~2, 0.83f + 60f * Dt)]
    [InlineData(2, 0.865f)]
    public void A_fast_ball_is_stopped_only_by_a_wall_it_collides_with(int ballCollidesWith, float expectedX)
    {
        Physics2D.Gravity = Vector2.Zero;
        Box(new Vector2(1f, 0f), new Vector2(0.02f, 4f), "Wall").CollisionCategories = 2;
        var ball = Ball(new Vector2(0.83f, 0f));
        ball.GetComponent<CircleCollider2D>()!.CollidesWith = ballCollidesWith;
        ball.Velocity = new Vector2(60f, 0f);

        Steps(1);

        Assert.Equal(expectedX, ball.Position.X, 3);
    }

    [Fact]
    public void A_ball_moved_back_bounces_off_at_the_next_step()
    {
        Physics2D.Gravity = Vector2.Zero;
        var wall = Box(new Vector2(1f, 0f), new Vector2(0.02f, 4f), "Wall");
        var ball = Ball(new Vector2(0.4f, 0f));
        ball.GetComponent<CircleCollider2D>()!.Bounciness = 1f;
        ball.Velocity = new Vector2(30f, 0f);

        Steps(1);
        Assert.Equal(0.865f, ball.Position.X, 3);
        Assert.Equal(30f, ball.Velocity.X, 3);
        Assert.Empty(LogOf(wall).entries);

        Steps(1);
        Assert.InRange(ball.Velocity.X, -30.5f, -29f);
        Assert.True(ball.Position.X < 0.865f);
        Assert.Equal(new[] { "Enter", "Stay" }, LogOf(wall).Kinds);
    }

    // Stopped at the wall within one step, the ball has passed the gate in front of it but never reached the one
    // behind: the trigger sweep follows the path that was kept.
    [Fact]
    public void Triggers_see_the_path_up_to_where_a_fast_ball_was_stopped()
    {
        Physics2D.Gravity = Vector2.Zero;
        var front = Box(new Vector2(0.5f, 0f), new Vector2(0.02f, 4f), "Front gate", trigger: true);
        Box(new Vector2(1f, 0f), new Vector2(0.02f, 4f), "Wall");
        var behind = Box(new Vector2(1.5f, 0f), new Vector2(0.02f, 4f), "Back gate", trigger: true);
        var ball = Ball(new Vector2(0.3f, 0f));
        ball.Velocity = new Vector2(80f, 0f);

        Steps(5);

        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, LogOf(front).Kinds);
        Assert.Empty(LogOf(behind).entries);
        Assert.InRange(ball.Transform.Position.X, 0.8f, 0.87f);
    }

    public enum Steady { RollingOnTheFloor, InsideATrigger, ThroughAGate, FastFarFromEverything, FastBetweenWalls }

    // After warming up, a hundred steps of a scene that keeps a body awake on a static floor, with call-backs.
    [Theory]
    [InlineData(Steady.RollingOnTheFloor)]
    [InlineData(Steady.InsideATrigger)]
    [InlineData(Steady.ThroughAGate)]
    [InlineData(Steady.FastFarFromEverything)]
    [InlineData(Steady.FastBetweenWalls)]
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
            case Steady.FastBetweenWalls:
                // A bouncy bullet hits a thin wall and a creeping kinematic one, head on, many times a second.
                Box(new Vector2(2f, 4f), new Vector2(0.02f, 2f), "Static wall");
                var wall = Box(new Vector2(-2f, 4f), new Vector2(0.02f, 2f), "Wall").GameObject.AddComponent<Rigidbody2D>();
                wall.BodyType = RigidbodyType2D.Kinematic;
                wall.Velocity = new Vector2(0f, 0.01f);
                floater = Ball(new Vector2(0f, 4f), name: "Bouncer");
                floater.GravityScale = 0f;
                floater.IsBullet = true;
                floater.GetComponent<CircleCollider2D>()!.Bounciness = 1f;
                floater.Velocity = new Vector2(40f, 0f);
                break;
        }
        foreach (var log in Scene.RootObjects.Select(o => o.GetComponent<ContactLog>()).OfType<ContactLog>()) log.Enabled = false;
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
