using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

public sealed class BasketsRingAndWindTests : MatchTestBase
{
    private (RingCollider Ring, Animator Animator) BuildRing(float near = 10f, float light = 10f, float hard = 10f)
    {
        using var loading = Scene.BeginLoad();
        var basket = new GameObject("Basket");
        var animator = basket.AddComponent<Animator>();
        var controller = new AnimatorController("Incline");
        controller.AddTrigger("incline_basket");
        controller.AddTrigger("incline_ring");
        controller.AddTrigger("incline_both");
        controller.AddState("Idle");
        animator.Controller = controller;
        var pivot = new GameObject("Pivot", basket.Transform);
        var ringObject = new GameObject("Ring", basket.Transform);
        ringObject.Transform.LocalPosition = new Vector3(0.8f, 0f, 0f);
        var ring = ringObject.AddComponent<RingCollider>();
        ring.pivot = pivot.Transform;
        ring.inclineAnimator = animator;
        ring.forceThresholdNear = near;
        ring.forceThresholdFarLight = light;
        ring.forceThresholdFarHard = hard;
        return (ring, animator);
    }

    private static string Name(int trigger) =>
        trigger == RingCollider.Hash_InclineBasket ? "incline_basket"
        : trigger == RingCollider.Hash_InclineRing ? "incline_ring"
        : trigger == RingCollider.Hash_InclineBoth ? "incline_both"
        : trigger == 0 ? "none" : trigger.ToString();

    [Theory]
    // fall speeds against the defaults (all 10), pivot at the origin, near radius 0.5
    [InlineData(10f, 10f, 10f, -12f, 1.0f, "incline_both")]   // the hard threshold is tested first
    [InlineData(10f, 10f, 10f, -10f, 1.0f, "none")]           // a fall exactly at a threshold sets nothing
    [InlineData(10f, 10f, 10f, 40f, 1.0f, "none")]            // a ball moving up, however fast
    [InlineData(10f, 10f, 10f, -11f, 0.3f, "incline_basket")]
    [InlineData(10f, 10f, 10f, -10f, 0.3f, "none")]
    [InlineData(10f, 10f, 10f, -12f, 0.5f, "incline_both")]   // exactly at the near radius counts as far
    [InlineData(10f, 8f, 15f, -12f, 1.0f, "incline_ring")]
    [InlineData(10f, 8f, 15f, -16f, 1.0f, "incline_both")]
    [InlineData(10f, 8f, 15f, -8f, 1.0f, "none")]
    [InlineData(20f, 8f, 15f, -16f, 0.2f, "none")]            // a near hit never inclines the ring alone
    public void A_ring_hit_picks_its_incline_by_distance_and_falling_speed(
        float near, float light, float hard, float vy, float contactX, string expected)
    {
        var (ring, _) = BuildRing(near, light, hard);

        var trigger = ring.ChooseTrigger(new Vector2(3f, vy), new Vector2(contactX, 0f));

        Assert.Equal(expected, Name(trigger));
    }

    // Reads the three triggers after the frame's updates, where the animator is about to evaluate them.
    private sealed class TriggerProbe : Behaviour
    {
        public Animator? Animator;
        public int SetInStep = -1;
        public int StepsRun;
        public readonly List<string> Seen = [];

        protected override void FixedUpdate()
        {
            if (StepsRun++ == SetInStep) Animator!.SetTrigger(RingCollider.Hash_InclineRing);
        }

        protected override void LateUpdate()
        {
            foreach (var id in new[] { RingCollider.Hash_InclineBasket, RingCollider.Hash_InclineRing, RingCollider.Hash_InclineBoth })
            {
                if (Animator!.GetBool(id)) Seen.Add(Name(id));
            }
            Seen.Add("|");
        }
    }

    [Fact]
    public void A_trigger_set_in_a_step_reaches_that_frames_animator_and_is_gone_by_the_next_frame()
    {
        var (_, animator) = BuildRing();
        var probe = new GameObject("Probe").AddComponent<TriggerProbe>();
        probe.Animator = animator;
        probe.SetInStep = 2;

        // Frames of two steps each: the third step falls in the second frame.
        Frames(3, 2f * Step);

        Assert.Equal("| incline_ring | |", string.Join(" ", probe.Seen));
    }

    [Theory]
    [InlineData(1.2f, -12f, "incline_both")]
    [InlineData(1.2f, -6f, "")]
    [InlineData(0.2f, -12f, "incline_basket")]
    [InlineData(0.2f, -6f, "")]
    [InlineData(1.2f, 12f, "")]   // coming up from below, however fast
    public void A_ball_landing_on_the_ring_inclines_it_by_where_and_how_hard_it_hits(float x, float vy, string expected)
    {
        var (ring, animator) = BuildRing();
        using (Scene.BeginLoad())
        {
            // A near ring piece over the pivot and a far rim, both tagged and both reporting to the ring.
            foreach (var at in new[] { 0.2f, 1.2f })
            {
                var piece = new GameObject("Piece", ring.Transform.Parent!) { Tag = "Ring" };
                piece.Transform.LocalPosition = new Vector3(at, 0f, 0f);
                piece.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.1f);
                var response = piece.AddComponent<RingCollider>();
                response.pivot = ring.pivot;
                response.inclineAnimator = animator;
            }
        }
        var probe = new GameObject("Probe").AddComponent<TriggerProbe>();
        probe.Animator = animator;
        var ball = Ball(new Vector2(x, 5f), speed: 0f, gravityScale: 0f);
        Steps(1);
        Place(ball, new Vector2(x, vy < 0f ? 0.05f + BallRadius + 0.3f : -0.05f - BallRadius - 0.3f), new Vector2(0f, vy));

        Steps(8);

        Assert.Equal(expected, string.Join(" ", probe.Seen.Where(s => s != "|")));
    }

    // A wind object at the origin with its anchor there, and bodies without gravity hanging at given depths below.
    private (WindForce Wind, Rigidbody2D[] Bodies) BuildWind(float forceFactor, params float[] depths)
    {
        using var loading = Scene.BeginLoad();
        var root = new GameObject("Net");
        var wind = root.AddComponent<WindForce>();
        wind.heightAnchor = new GameObject("Anchor", root.Transform).Transform;
        wind.forceFactor = forceFactor;
        var bodies = new Rigidbody2D[depths.Length];
        for (var i = 0; i < depths.Length; i++)
        {
            var go = new GameObject("Node" + i, root.Transform);
            go.Transform.LocalPosition = new Vector3(i * 0.5f, -depths[i], 0f);
            bodies[i] = go.AddComponent<Rigidbody2D>();
            bodies[i].GravityScale = 0f;
            bodies[i].LinearDamping = 0f;
            bodies[i].Mass = 0.5f + i;
        }
        return (wind, bodies);
    }

    // Moves the wind object by dx and runs one frame of exactly one physics step.
    private void StepBy(WindForce wind, float dx)
    {
        wind.Transform.Position += new Vector3(dx, 0f, 0f);
        Scene.Frame(Step);
    }

    [Theory]
    // Moving 0.01 in the first step: v = 0.5, a = -25; the velocity change is a * factor * dy² * step.
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, -0.5f)]
    [InlineData(1f, 2f, -2f)]
    [InlineData(1f, -1f, -0.5f)]   // above the anchor it pushes the same way
    [InlineData(0.5f, 2f, -1f)]
    public void The_push_grows_with_the_square_of_the_depth_and_not_with_the_mass(float factor, float depth, float expectedDv)
    {
        var (wind, bodies) = BuildWind(factor, depth, depth);
        Frames(1, 0f);

        StepBy(wind, 0.01f);

        Assert.All(bodies, b => Assert.Equal(expectedDv, b.Velocity.X, 3));
        Assert.All(bodies, b => Assert.Equal(0f, b.Velocity.Y, 5));
    }

    [Fact]
    public void Constant_motion_pushes_once_and_a_teleport_pushes_nothing_and_restarts_the_history()
    {
        var (wind, bodies) = BuildWind(1f, 1f);
        var body = bodies[0];
        Frames(1, 0f);

        StepBy(wind, 0.01f);
        Assert.Equal(-0.5f, body.Velocity.X, 3);

        // Same speed: no acceleration, no more push.
        StepBy(wind, 0.01f);
        StepBy(wind, 0.01f);
        Assert.Equal(-0.5f, body.Velocity.X, 3);

        // A jump of 5 units in one step is far beyond 2000 units/s².
        StepBy(wind, 5f);
        Assert.Equal(-0.5f, body.Velocity.X, 3);

        // From the new place with no velocity history: the same first push again.
        StepBy(wind, 0.01f);
        Assert.Equal(-1f, body.Velocity.X, 3);
    }

    [Fact]
    public void The_net_follows_a_moving_basket_and_the_wind_swings_it_back()
    {
        // Two identical baskets, one without wind: the same motion, so any difference is the wind's.
        BasketsFixture calm, windy;
        using (Scene.BeginLoad())
        {
            calm = BasketsFixture.Build(Side.Left, forceFactor: 0f);
            windy = BasketsFixture.Build(Side.Right, forceFactor: 1f);
        }
        Frames(30, Step);

        // Both holders speed up to the right over half a second (x = t², 2 units/s²) and then stay put.
        var swing = 0f;
        for (var i = 1; i <= 25; i++)
        {
            var t = i * Step;
            calm.Holder.Transform.Position = new Vector3(-BasketsFixture.X + t * t, 0f, 0f);
            windy.Holder.Transform.Position = new Vector3(BasketsFixture.X + t * t, 0f, 0f);
            Scene.Frame(Step);
            var difference = windy.LeftNodes[^1].Transform.LocalPosition.X - calm.LeftNodes[^1].Transform.LocalPosition.X;
            swing = MathF.Min(swing, difference);
        }
        Assert.True(swing < -0.01f, $"the wind should push the bottom of the net back, against the motion: {swing}");

        // At rest again, both nets hang straight under their rings, wherever the baskets went.
        Frames(500, Step);
        foreach (var fixture in new[] { calm, windy })
        {
            foreach (var chain in new[] { fixture.LeftNodes, fixture.RightNodes })
            {
                var top = chain[0].Transform.Position;
                var bottom = chain[^1].Transform.Position;
                // The top corners of the authored net, under the ring of the basket (slid into its wall while hidden).
                Assert.Equal(fixture.Basket.Transform.Position.X + (chain == fixture.LeftNodes ? -0.44f : 0.44f), top.X, 3);
                Assert.True(MathF.Abs(bottom.X - top.X) < 0.02f, $"{fixture.Holder.Name}: bottom {bottom.X}, top {top.X}");
            }
        }
    }
}
