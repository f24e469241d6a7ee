/*
 * Checks the colliders through their observable state: bounds, attached body, membership in the
 * world and what a downward ray meets. A typical test builds a small hierarchy, advances the
 * simulation with Steps, then reads the collider or casts a ray, so the component's view and the
 * physics shape are compared with each other. The cases run from placement and body ownership
 * through material and rejected values to switching off, moving and scaling after the build. Two
 * tables of delegates feed the theories, so a new shape or bad value needs only a new row.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

public sealed class ColliderTests : PhysicsTestBase
{
    /// <summary>
    /// A row holds a label for failure messages, a builder that gets the parent and the child
    /// object, and the smallest and largest world corner expected. The builder must put exactly the
    /// collider to be tested on the child, because the test looks it up there.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject>, Vector2, Vector2> Shapes => new()
    {
        {
            "circle with offset under scale 2",
            (parent, go) =>
            {
                // The offset is scaled before it is added: x = 1 + 0.5 * 2 = 2, with y = 2. The
                // expected bounds reach 1 unit from that centre on both axes, so the radius 0.5
                // grows by the larger scale, 2, and the shape stays a circle.
                go.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
                go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = 0.5f;
                c.Offset = new Vector2(0.5f, 0f);
            },
            new Vector2(1f, 1f), new Vector2(3f, 3f)
        },
        {
            "box turned a quarter",
            (parent, go) =>
            {
                // A quarter turn swaps the extents: 2 wide and 1 high becomes 1 wide and 2 high
                // around the origin.
                go.Transform.LocalRotation = 90f;
                go.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 1f);
            },
            new Vector2(-0.5f, -1f), new Vector2(0.5f, 1f)
        },
        {
            "box with offset under a turned parent",
            (parent, go) =>
            {
                // The parent's turn carries the offset (1, 0) to (0, 1). The default box of 1 by 1
                // then spans y from 0.5 to 1.5.
                parent.Transform.LocalRotation = 90f;
                var b = go.AddComponent<BoxCollider2D>();
                b.Offset = new Vector2(1f, 0f);
            },
            new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 1.5f)
        },
        {
            "mirrored box on a body's child",
            (parent, go) =>
            {
                // Here the shape hangs on the parent's body, so its place relative to that body
                // counts too. The centre is (0, -1) + (2, 0) = (2, -1), and the size is 1 by 0.5 *
                // 3 = 1.5. The negative x scale must not turn the width negative.
                parent.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
                parent.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
                go.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
                go.Transform.LocalScale = new Vector3(-1f, 3f, 1f);
                go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.5f);
            },
            new Vector2(1.5f, -1.75f), new Vector2(2.5f, -0.25f)
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bounds_and_the_shape_in_the_world_follow_offset_rotation_and_scale(
        string what, Action<GameObject, GameObject> build, Vector2 min, Vector2 max)
    {
        var parent = new GameObject("Parent");
        var go = new GameObject("Shape", parent.Transform);
        // The load scope ends before the collider is read, so the assertions see the result of the
        // whole builder and not a half-configured hierarchy.
        using (Scene.BeginLoad()) build(parent, go);
        var collider = go.GetComponent<Collider2D>()!;

        var bounds = collider.Bounds;
        Assert.True(Vector2.Distance(min, bounds.Min) < 1e-4f && Vector2.Distance(max, bounds.Max) < 1e-4f,
            $"{what}: {bounds.Min}..{bounds.Max}");
        Assert.True(collider.IsInWorld);

        // The physics shape is where the bounds say: a ray down the middle meets its top.
        var centre = bounds.Center;
        // From y = 10 the ray reaches down to -10, which covers the lowest top in the table,
        // -0.25. The middle is used because a circle has its highest point there.
        Assert.True(Physics2D.Raycast(new Vector2(centre.X, 10f), -Vector2.UnitY, 20f, out var hit), what);
        Assert.Same(collider, hit.Collider);
        Assert.InRange(hit.Point.Y, max.Y - 0.02f, max.Y + 0.02f);
    }

    [Fact]
    public void A_collider_joins_the_nearest_body_above_it_and_goes_back_to_a_static_body_of_its_own_without_it()
    {
        var root = new GameObject("Root");
        var rootBody = root.AddComponent<Rigidbody2D>();
        var arm = new GameObject("Arm", root.Transform);
        var armBody = arm.AddComponent<Rigidbody2D>();
        var hand = new GameObject("Hand", arm.Transform);
        var handShape = hand.AddComponent<CircleCollider2D>();
        // The root's own box is added last, so the nearest-body rule is tried both on an object
        // with a body and on one that only has bodies above it.
        var rootShape = root.AddComponent<BoxCollider2D>();
        var loose = Box(new Vector2(5f, 5f), Vector2.One, "Loose");

        Assert.Same(armBody, handShape.AttachedRigidbody);
        Assert.Same(rootBody, rootShape.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);
        // One body each for the root and the arm, plus the static one that carries the loose box.
        Assert.Equal(3, World.BodyCount);

        EngineObject.Destroy(armBody);
        // Destroy takes effect later, not within the call, so a step must pass before the hand's
        // shape is expected on the next body up.
        Steps(1);
        Assert.Same(rootBody, handShape.AttachedRigidbody);
        Assert.Equal(new Collider2D[] { rootShape, handShape }.ToHashSet(), rootBody.AttachedColliders.ToHashSet());

        EngineObject.Destroy(rootBody);
        Steps(1);
        Assert.Null(handShape.AttachedRigidbody);
        Assert.True(handShape.IsInWorld);
        // With both rigid bodies gone, the hand's circle, the root's box and the loose box stand
        // on a static body each, which makes three again.
        Assert.Equal(3, World.BodyCount);

        // A body added later takes over the colliders below it.
        var looseBody = loose.GameObject.AddComponent<Rigidbody2D>();
        Assert.Same(looseBody, loose.AttachedRigidbody);
        // The count stays at three because the new body takes the place of the loose box's static
        // one instead of joining it.
        Assert.Equal(3, World.BodyCount);
        Steps(10);
        Assert.True(loose.Transform.Position.Y < 5f);
    }

    /// <summary>
    /// The arguments are the ball's own value, the floor's own value, the shared material's value
    /// or null for none, and whether a rebound is expected. In the last row the material's 0
    /// overrides the ball's 0.8, so the ball must stay down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, null, false)]
    [InlineData(0.8f, 0f, null, true)]
    [InlineData(0f, 0f, 0.8f, true)]
    [InlineData(0.8f, 0f, 0f, false)]
    public void Bounciness_comes_from_the_collider_or_its_shared_material_and_the_livelier_surface_wins(
        float ballBounce, float floorBounce, float? materialBounce, bool bounces)
    {
        var floor = Floor();
        floor.Bounciness = floorBounce;
        var ball = Ball(new Vector2(0f, 1.6f));
        var shape = ball.GetComponent<CircleCollider2D>()!;
        shape.Bounciness = ballBounce;
        if (materialBounce is { } m)
        {
            var material = new PhysicsMaterial2D("Rubber") { Bounciness = m };
            // Shared by the ball and the floor: it replaces both colliders' own value.
            shape.SharedMaterial = material;
            floor.SharedMaterial = material;
            Assert.Equal(m, shape.Bounciness);
        }
        var landed = false;
        // The height counts only once the ball has landed. It starts at 1.6, so the drop itself
        // would already pass the 0.9 limit.
        var highest = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            if (LogOf(ball).Kinds.Contains("Enter")) landed = true;
            if (landed) highest = MathF.Max(highest, ball.Position.Y);
        }

        Assert.True(landed);
        Assert.Equal(bounces, highest > 0.9f);
    }

    /// <summary>
    /// A row holds a label, a setter with a value to refuse, a getter, and the value that must
    /// survive. The getter returns object so that floats and vectors fit in one table.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody2D, CircleCollider2D, BoxCollider2D>, Func<Rigidbody2D, CircleCollider2D, BoxCollider2D, object>, object> BadValues => new()
    {
        { "mass", (rb, _, _) => rb.Mass = -1f, (rb, _, _) => rb.Mass, 1f },
        { "gravity scale", (rb, _, _) => rb.GravityScale = float.NaN, (rb, _, _) => rb.GravityScale, 1f },
        { "damping", (rb, _, _) => rb.LinearDamping = -0.5f, (rb, _, _) => rb.LinearDamping, 0f },
        { "velocity", (rb, _, _) => rb.Velocity = new Vector2(float.PositiveInfinity, 0f), (rb, _, _) => rb.Velocity, Vector2.Zero },
        { "radius", (_, c, _) => c.Radius = 0f, (_, c, _) => c.Radius, 0.5f },
        { "box size", (_, _, b) => b.Size = new Vector2(0f, 1f), (_, _, b) => b.Size, Vector2.One },
        { "density", (_, c, _) => c.Density = -2f, (_, c, _) => c.Density, 1f },
        { "friction", (_, _, b) => b.Friction = float.NaN, (_, _, b) => b.Friction, 0.4f },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_logged_and_the_previous_one_kept(
        string what, Action<Rigidbody2D, CircleCollider2D, BoxCollider2D> set, Func<Rigidbody2D, CircleCollider2D, BoxCollider2D, object> get, object kept)
    {
        var go = new GameObject("Thing");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 1f;
        var circle = go.AddComponent<CircleCollider2D>();
        var box = go.AddComponent<BoxCollider2D>();
        // The sink is opened after the setup and just before the setter, so the single error
        // expected is the one for the refused value.
        using var log = new CapturingLogSink();

        set(rb, circle, box);

        Assert.Single(log.Errors);
        Assert.Equal(kept, get(rb, circle, box));
        // A step is run as well, to show that the refused value has not reached the simulation and
        // pushed either shape out of it.
        Steps(1);
        Assert.True(circle.IsInWorld && box.IsInWorld, what);
    }

    [Fact]
    public void A_shape_scaled_to_nothing_stays_out_of_the_world_with_an_error()
    {
        using var log = new CapturingLogSink();
        var go = new GameObject("Flat");
        // The scale has to be flat before the collider is added, because the missing shape and the
        // error are checked straight after AddComponent, without a step. The message must name
        // both the component type and the object.
        go.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        var box = go.AddComponent<BoxCollider2D>();

        Assert.False(box.IsInWorld);
        Assert.Contains(log.Errors, e => e.Contains("BoxCollider2D") && e.Contains("Flat"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void A_collider_switched_off_leaves_the_world_and_back_on_stands_where_it_was_moved_meanwhile_at_no_cost(RigidbodyType2D? body)
    {
        // On a body of its own, or on a body it shares with a second shape that stays on.
        var wall = Box(Vector2.Zero, new Vector2(4f, 0.5f), "Wall");
        if (body is { } type)
        {
            var rb = wall.GameObject.AddComponent<Rigidbody2D>();
            rb.BodyType = type;
            // The second shape lies 10 units to the side, out of the ball's path, and keeps the
            // shared body from being left without a shape while the wall is off.
            var other = new GameObject("Other", wall.Transform);
            other.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
            other.AddComponent<CircleCollider2D>();
            Assert.Same(rb, wall.AttachedRigidbody);
        }
        Steps(1);
        // These rounds are a warm-up: one-time allocations happen here, before measuring. The 20
        // measured rounds must then allocate nothing on this thread.
        for (var i = 0; i < 3; i++)
        {
            wall.Enabled = false;
            Steps(1);
            wall.Enabled = true;
            Steps(1);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            wall.Enabled = false;
            Steps(1);
            wall.Enabled = true;
            Steps(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Off: a ball falls through it.
        wall.Enabled = false;
        Assert.False(wall.IsInWorld);
        var ball = Ball(new Vector2(0f, 1f));
        // The ball must pass the wall's old place, where the top was at 0.25, yet still be above
        // the new place when the wall comes back.
        Steps(28);
        Assert.True(ball.Transform.Position.Y < -0.3f, $"the ball is at {ball.Transform.Position.Y}");

        // Moved while off, then on: it catches the ball at its new place.
        wall.Transform.Position = new Vector3(0f, -2f, 0f);
        wall.Enabled = true;
        Assert.True(wall.IsInWorld);
        Steps(100);
        // The wall's top is now at -2 + 0.25 = -1.75, so a ball at rest has its centre between
        // 0.05 and 0.2 above it.
        Assert.InRange(ball.Transform.Position.Y, -1.7f, -1.55f);
    }

    [Fact]
    public void A_collider_below_its_body_that_is_moved_or_scaled_after_it_was_built_takes_its_shape_along()
    {
        var root = new GameObject("Platform");
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var plank = new GameObject("Plank", root.Transform);
        var box = plank.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 0.2f);
        // The plank spans x from -1 to 1, so the ray at x = 5 must miss it first; otherwise the
        // later hit would prove nothing.
        Steps(1);
        Assert.False(Physics2D.Raycast(new Vector2(5f, 5f), new Vector2(0f, -1f), 20f, out _));

        // Only the child moves while its body stays put. The plank now spans x from 4 to 6, with
        // its top at 0.2 / 2 = 0.1.
        plank.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Steps(2);
        Assert.True(Physics2D.Raycast(new Vector2(5f, 5f), new Vector2(0f, -1f), 20f, out var hit));
        Assert.Equal(0.1f, hit.Point.Y, 3);

        // Five times the height gives 0.2 * 5 = 1, so the top rises to 0.5.
        plank.Transform.LocalScale = new Vector3(1f, 5f, 1f);
        Steps(2);
        Assert.True(Physics2D.Raycast(new Vector2(5f, 5f), new Vector2(0f, -1f), 20f, out hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    /// <summary>
    /// The tops are at 1.25 for Low, 2.25 for the trigger Gate and 3.25 for High. Mask 1 leaves out
    /// High, which is in category 2, and a length of 5 from y = 10 ends at y = 5, above them all.
    /// </summary>
    [Theory]
    [InlineData(~0, false, 20f, "High")]
    [InlineData(1, false, 20f, "Low")]
    [InlineData(1, true, 20f, "Gate")]
    [InlineData(1, false, 5f, null)]
    public void Raycast_finds_the_nearest_collider_in_the_mask_and_skips_triggers_unless_asked(
        int mask, bool hitTriggers, float distance, string? expected)
    {
        Box(new Vector2(0f, 1f), new Vector2(2f, 0.5f), "Low");
        Box(new Vector2(0f, 2f), new Vector2(2f, 0.5f), "Gate", trigger: true);
        Box(new Vector2(0f, 3f), new Vector2(2f, 0.5f), "High").CollisionCategories = 2;

        // The direction has length 3 on purpose: distance is measured in world units. If it were
        // multiplied by the direction's length, 5 would become 15 and the last row would find Low.
        var found = Physics2D.Raycast(new Vector2(0f, 10f), new Vector2(0f, -3f), distance, out var hit, mask, hitTriggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(10f - hit.Point.Y, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void A_scene_runs_only_one_physics_simulation()
    {
        // The scene's place for a simulation is taken by a foreign one, so asking for the 2D world
        // must throw rather than replace it. The place is emptied again at the end.
        Scene.Physics = new OtherSimulation();
        Assert.Throws<InvalidOperationException>(() => PhysicsWorld2D.For(Scene));
        Scene.Physics = null;
    }

    /// <summary>
    /// Does nothing in a step, since the test needs only a simulation of another type to occupy the
    /// scene.
    /// </summary>
    private sealed class OtherSimulation : IPhysicsSimulation
    {
        public void Step(float fixedDeltaTime)
        {
        }
    }
}
