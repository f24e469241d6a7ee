/*
 * Checks how Rigidbody2D behaves in a stepped scene: units, forces, mass, teleports, sleep,
 * leaving the world and cloning. Each test builds its objects with the helpers of PhysicsTestBase,
 * changes a body through its public members, advances time with Steps and compares the result with
 * numbers worked out by hand. Time passes only in Steps, so whatever is read before the next call
 * shows an immediate effect, and whatever is read after it shows the effect of a step. One step is
 * 0.02 s, so 50 steps make one second.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsTestBase
{
    /// <summary>Asks, in its FixedUpdate, for the force that takes the body to a target velocity in one step.</summary>
    public sealed class Kicker : Behaviour
    {
        /// <summary>
        /// Must be set before armed is, since FixedUpdate uses it without a null check.
        /// </summary>
        public Rigidbody2D? body;
        public Vector2 target;
        /// <summary>
        /// One-shot switch: set by the test, cleared by the FixedUpdate that uses it, so later
        /// steps get no force.
        /// </summary>
        public bool armed;

        protected override void FixedUpdate()
        {
            if (!armed) return;
            armed = false;
            // Force is mass times the change of velocity over the step time. For mass 0.35 going
            // from (1.5, -12) to (-2, 7) in 0.02 s that is 0.35 * (-3.5, 19) / 0.02 = (-61.25,
            // 332.5).
            body!.AddForce(body.Mass * (target - body.Velocity) / Time.DeltaTime);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 1f, 1f)]
    [InlineData(1.5f, -12f, -2f, 7f, 0.35f, 1f)]
    [InlineData(-3f, 4f, 3f, 4f, 2.5f, 0f)]
    [InlineData(0f, -20f, 1f, 6f, 0.8f, 2.5f)]
    public void A_force_over_one_step_gives_the_target_velocity_plus_one_step_of_gravity(
        float vx, float vy, float tx, float ty, float mass, float gravityScale)
    {
        var rb = Ball(new Vector2(0f, 10f));
        rb.Mass = mass;
        rb.GravityScale = gravityScale;
        rb.Velocity = new Vector2(vx, vy);
        var kicker = rb.GameObject.AddComponent<Kicker>();
        kicker.body = rb;
        kicker.target = new Vector2(tx, ty);
        kicker.armed = true;

        Steps(1);

        // The kicker cancels only the velocity it sees, not the gravity of the same step, so that
        // one step of gravity stays on top of the target.
        var expected = new Vector2(tx, ty) + G * gravityScale * Dt;
        Assert.Equal(expected.X, rb.Velocity.X, 4);
        Assert.Equal(expected.Y, rb.Velocity.Y, 4);

        // The force was for that step only: the next step adds gravity alone.
        Steps(1);
        Assert.Equal(expected.X, rb.Velocity.X, 4);
        Assert.Equal(expected.Y + G.Y * gravityScale * Dt, rb.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 3f, -2f, 90f)]
    [InlineData(RigidbodyType2D.Dynamic, -0.5f, 4f, -270f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 1f, 45f)]
    public void Velocity_is_in_units_per_second_and_angular_velocity_in_degrees_per_second_counter_clockwise(
        RigidbodyType2D type, float vx, float vy, float degreesPerSecond)
    {
        var rb = Ball(new Vector2(1f, 2f));
        rb.BodyType = type;
        rb.GravityScale = 0f;
        rb.AngularDamping = 0f;
        rb.Velocity = new Vector2(vx, vy);
        rb.AngularVelocity = degreesPerSecond;

        // Fifty steps of 0.02 s are one second, so the distance and the angle covered equal the
        // velocities as numbers. Gravity and angular damping are off above because either would
        // bend those numbers.
        Steps(50);

        Assert.Equal(1f + vx, rb.Transform.Position.X, 3);
        Assert.Equal(2f + vy, rb.Transform.Position.Y, 3);
        // The angle is not wrapped into one turn: the -270 row expects -270, not 90.
        Assert.Equal(degreesPerSecond, rb.Transform.Rotation, 2);
        Assert.Equal(degreesPerSecond, rb.AngularVelocity, 3);
        Assert.Equal(rb.Transform.Position.X, rb.Position.X, 5);
        Assert.Equal(rb.Transform.Rotation, rb.Rotation, 3);
    }

    /// <summary>
    /// The automatic masses are circle area times density: pi * 0.12 * 0.12 * 1 = 0.0452389, and
    /// four times that for density 4. The first row sets the mass by hand, and the density has no
    /// say in it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f)]
    [InlineData(true, 1f, 0.045238934f)]
    [InlineData(true, 4f, 0.18095574f)]
    public void Mass_is_explicit_or_comes_from_density_and_an_impulse_changes_velocity_by_impulse_over_mass(
        bool autoMass, float density, float expectedMass)
    {
        var rb = Ball(new Vector2(0f, 5f));
        rb.GravityScale = 0f;
        rb.GetComponent<CircleCollider2D>()!.Density = density;
        if (autoMass) rb.UseAutoMass = true;
        else rb.Mass = expectedMass;

        Assert.Equal(expectedMass, rb.Mass, 5);
        // No step runs between the impulse and the asserts, so the velocity must change at once.
        // With mass 2 the impulse (0.5, -1) gives (0.25, -0.5).
        rb.AddImpulse(new Vector2(0.5f, -1f));
        Assert.Equal(0.5f / expectedMass, rb.Velocity.X, 3);
        Assert.Equal(-1f / expectedMass, rb.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writing_the_transform_of_a_moving_body_teleports_it_and_keeps_its_velocity(bool moveTheParent)
    {
        var holder = new GameObject("Holder");
        var rb = Ball(new Vector2(0f, 3f), parent: holder);
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(2f, 0f);
        Steps(5);

        // Both branches shift the ball's world position by the same amount, but moving the holder
        // leaves the ball's local position alone, so the change has to be noticed through the
        // parent.
        if (moveTheParent) holder.Transform.Position += new Vector3(-4f, 1f, 0f);
        else rb.Transform.Position += new Vector3(-4f, 1f, 0f);
        // Read before the step, as the step moves the ball on by 2 * 0.02 = 0.04. It has gone 0.2
        // in five steps, so it is at -3.8 here and at -3.76 afterwards.
        var movedTo = rb.Transform.Position;
        Steps(1);

        Assert.Equal(movedTo.X + 2f * Dt, rb.Position.X, 4);
        Assert.Equal(movedTo.Y, rb.Position.Y, 4);
        Assert.Equal(2f, rb.Velocity.X, 4);
        Assert.Equal(rb.Position.X, rb.Transform.Position.X, 4);
    }

    public enum PlatformKind { LoneCollider, StaticBody, KinematicBody }

    [Theory]
    [InlineData(PlatformKind.LoneCollider)]
    [InlineData(PlatformKind.StaticBody)]
    [InlineData(PlatformKind.KinematicBody)]
    public void Moving_a_platform_by_its_transform_moves_it_in_physics_and_wakes_the_sleeping_body_on_it(PlatformKind kind)
    {
        var platform = Box(Vector2.Zero, new Vector2(4f, 1f), "Platform");
        if (kind != PlatformKind.LoneCollider)
        {
            // The body joins an object whose box collider already exists, so the collider has to
            // work as part of that body from then on.
            platform.GameObject.AddComponent<Rigidbody2D>().BodyType =
                kind == PlatformKind.StaticBody ? RigidbodyType2D.Static : RigidbodyType2D.Kinematic;
        }
        // The platform's top is at 0.5 and the radius is 0.12, so the ball drops only 0.08 to rest
        // near 0.62 and has most of the two seconds to fall asleep.
        var ball = Ball(new Vector2(0f, 0.7f));
        Steps(100);
        Assert.True(ball.IsSleeping);
        var restY = ball.Position.Y;

        platform.Transform.Position = new Vector3(0f, -0.4f, 0f);
        // A single step must be enough to wake the ball; if it slept on, it would hang in the air
        // above the lowered platform.
        Steps(1);
        Assert.False(ball.IsSleeping);
        Steps(60);

        Assert.Equal(restY - 0.4f, ball.Position.Y, 2);
        Assert.Equal(0f, ball.Position.X, 2);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(-2f, 0f, 45f)]
    [InlineData(0f, 0f, -120f)]
    public void Move_position_and_move_rotation_bring_a_kinematic_body_to_the_target_in_the_next_step_and_stop_it(
        float x, float y, float degrees)
    {
        var go = new GameObject("Lift");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>();
        Steps(1);

        rb.MovePosition(new Vector2(x, y));
        rb.MoveRotation(degrees);
        Steps(1);
        Assert.Equal(x, rb.Position.X, 4);
        Assert.Equal(y, rb.Position.Y, 4);
        Assert.Equal(degrees, rb.Rotation, 2);
        Assert.Equal(degrees, go.Transform.Rotation, 2);

        // These extra steps prove that the move ends. A body that kept the speed of the first row,
        // 1 unit per step, would be 10 units further on by now.
        Steps(10);
        Assert.Equal(x, rb.Position.X, 4);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity);
    }

    public enum TakeOut { NotSimulated, BehaviourDisabled, ObjectDeactivated }

    [Theory]
    [InlineData(TakeOut.NotSimulated)]
    [InlineData(TakeOut.BehaviourDisabled)]
    [InlineData(TakeOut.ObjectDeactivated)]
    public void A_body_taken_out_of_the_world_stops_and_leaves_its_contacts_and_comes_back_where_it_was(TakeOut how)
    {
        var floor = Floor();
        var ball = Ball(new Vector2(0f, 1.5f));
        Steps(60);
        var restY = ball.Position.Y;
        var floorLog = LogOf(floor);

        void Set(bool inWorld)
        {
            switch (how)
            {
                case TakeOut.NotSimulated: ball.Simulated = inWorld; break;
                case TakeOut.BehaviourDisabled: ball.Enabled = inWorld; break;
                case TakeOut.ObjectDeactivated: ball.GameObject.SetActive(inWorld); break;
            }
        }

        Set(false);
        // Drops the entries of the landing. It comes after Set(false), so the Exit expected below
        // has to be reported by the next step and not by the call that takes the ball out.
        floorLog.entries.Clear();
        Steps(1);
        Assert.False(ball.IsInWorld);
        Assert.Equal(new[] { "Exit" }, floorLog.Kinds);

        // Out of the world nothing moves it, not even gravity; code may still move its transform.
        ball.Transform.Position = new Vector3(3f, 2f, 0f);
        Steps(20);
        Assert.Equal(new Vector3(3f, 2f, 0f), ball.Transform.Position);
        Assert.Single(floorLog.entries);

        // The ball returns at the place its transform was given meanwhile, x = 3, which is still
        // above the 20 wide floor, and so comes to rest at the same height as before.
        Set(true);
        Assert.True(ball.IsInWorld);
        Steps(60);
        Assert.Equal(3f, ball.Position.X, 3);
        Assert.Equal(restY, ball.Position.Y, 2);
        // The first entry is the Exit from above; the next must be a new Enter, not a Stay carried
        // over from the old contact.
        Assert.Equal("Enter", floorLog.Kinds.Skip(1).First());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tilted_box_landing_on_its_corner_tips_over_unless_its_rotation_is_frozen(bool frozen)
    {
        Floor();
        var go = new GameObject("Box");
        go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // At 30 degrees the lowest corner lies about 0.19 to the left of the centre, so the weight
        // turns the box as it lands. The check accepts a turn in either direction.
        go.Transform.Rotation = 30f;
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.3f);
        rb.FreezeRotation = frozen;

        Steps(150);

        if (frozen) Assert.Equal(30f, go.Transform.Rotation, 3);
        else Assert.True(MathF.Abs(go.Transform.Rotation - 30f) > 10f, $"still at {go.Transform.Rotation}");
    }

    [Fact]
    public void A_sleeping_body_stays_put_until_woken()
    {
        var rb = Ball(new Vector2(0f, 3f));
        Steps(1);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        var before = rb.Position;
        Steps(10);
        // Compared exactly: the ball hangs in mid-air with gravity on, so any integration at all
        // would show.
        Assert.Equal(before, rb.Position);

        rb.WakeUp();
        Assert.False(rb.IsSleeping);
        Steps(10);
        Assert.True(rb.Position.Y < before.Y, $"still at {rb.Position}");
    }

    [Fact]
    public void Gravity_comes_from_the_settings_at_every_step()
    {
        var rb = Ball(new Vector2(0f, 5f));
        Physics2D.Gravity = new Vector2(1f, 2f);
        Steps(1);
        Assert.Equal(1f * Dt, rb.Velocity.X, 5);
        Assert.Equal(2f * Dt, rb.Velocity.Y, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clone_gets_its_own_working_body_and_colliders(bool fromTemplate)
    {
        GameObject original;
        if (fromTemplate)
        {
            original = GameObject.CreateTemplate("BallTemplate");
        }
        else
        {
            original = new GameObject("LiveBall");
            original.Transform.Position = new Vector3(-5f, 0f, 0f);
        }
        var rb = original.AddComponent<Rigidbody2D>();
        rb.Mass = 2f;
        rb.GravityScale = 0.5f;
        original.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var shell = new GameObject("Shell", original.Transform);
        shell.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 0.1f);
        // A live original already has its body in the world and must be counted; a template has
        // none, which the IsInWorld check below confirms.
        var bodiesBefore = fromTemplate ? 0 : World.BodyCount;

        var a = EngineObject.Instantiate(original);
        var b = EngineObject.Instantiate(original);
        // The clones are set apart before the first step, so no contact between them or with the
        // live original disturbs the velocities checked below.
        a.Transform.Position = new Vector3(0f, 0f, 0f);
        b.Transform.Position = new Vector3(2f, 0f, 0f);

        Assert.Equal(bodiesBefore + 2, World.BodyCount);
        var rbA = a.GetComponent<Rigidbody2D>()!;
        var rbB = b.GetComponent<Rigidbody2D>()!;
        Assert.True(rbA.IsInWorld);
        Assert.NotSame(rbA.Body, rbB.Body);
        Assert.Equal(2f, rbA.Mass);
        // The root's circle and the box of the child Shell, which has no body of its own and so
        // belongs to the clone's body above it.
        Assert.Equal(2, rbA.AttachedColliders.Count);
        Assert.All(a.GetComponentsInChildren<Collider2D>(), c => Assert.Same(rbA, c.AttachedRigidbody));
        Assert.Equal(fromTemplate ? 0 : 2, rb.AttachedColliders.Count);
        Assert.Equal(!fromTemplate, rb.IsInWorld);

        // Only one clone gets a velocity; if the two shared a body, the other would move sideways
        // too.
        rbA.Velocity = new Vector2(1f, 0f);
        Steps(1);
        Assert.Equal(1f, rbA.Velocity.X, 5);
        Assert.Equal(0f, rbB.Velocity.X, 5);
        Assert.Equal(G.Y * 0.5f * Dt, rbB.Velocity.Y, 5);
        Assert.Equal(2f, b.Transform.Position.X, 5);
        Assert.Equal(Dt, a.Transform.Position.X, 5);
    }
}
