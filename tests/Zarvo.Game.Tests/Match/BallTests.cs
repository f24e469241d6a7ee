/*
 * Tests how the ball moves and what it reports by stepping a scene: jumps on a tap, the wrap at
 * the field's sides, freezing, floor contacts and the shot's bonus. A test adds a PlayerInput and
 * a ball, changes the body or the input device, runs physics steps and compares the result with
 * values worked out by hand. A new ball makes its own first jump in its first step, so tests get
 * past that step, or set the desired speed to zero, before they give it other motion. The
 * direction and the floor event are static and belong to no single ball.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

public sealed class BallTests : MatchTestBase
{
    private const float Speed = 8f, AngleDeg = 20f, Spin = 360f;

    /// <summary>
    /// The velocity one tap should give, with s = 1 towards positive x and -1 towards negative x.
    /// The angle is measured from the vertical, so the sine gives the sideways part: 8 * sin 20° is
    /// about 2.74 and 8 * cos 20° about 7.52.
    /// </summary>
    private static Vector2 Jump(float s)
    {
        var theta = AngleDeg * MathF.PI / 180f;
        return new Vector2(s * MathF.Sin(theta), MathF.Cos(theta)) * Speed;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Counts physics steps, so a test knows how many a frame held.
    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    private ZarvoBall InputAndBall(Vector2 at, float gravityScale = 1f)
    {
        new GameObject("Input").AddComponent<PlayerInput>();
        return Ball(at, Speed, AngleDeg, Spin, gravityScale);
    }

    [Fact]
    public void A_new_ball_first_jumps_straight_up_without_a_spin()
    {
        var ball = InputAndBall(new Vector2(0, 5));
        Steps(1);
        // The jump is set before the same step applies gravity, so one step of gravity is already
        // in the result.
        AssertClose(new Vector2(0, Speed) + Gravity * Step, ball.Body!.Velocity);
        Assert.Equal(0f, ball.Body.AngularVelocity);
    }

    [Theory]
    [InlineData(Direction.LeftToRight, 1f, -Spin)]
    [InlineData(Direction.RightToLeft, -1f, Spin)]
    public void A_tap_replaces_velocity_and_spin_whatever_the_ball_was_doing(Direction direction, float s, float spin)
    {
        var ball = InputAndBall(new Vector2(0, 20));
        Steps(1);
        ZarvoBallDirection.Direction = direction;
        // Leftover motion that must vanish: a jump that added to the velocity would end up off by
        // (-4, -15).
        ball.Body!.Velocity = new Vector2(-4f, -15f);
        ball.Body.AngularVelocity = 500f;

        Tap();
        Steps(1);

        AssertClose(Jump(s) + Gravity * Step, ball.Body.Velocity);
        Assert.Equal(spin, ball.Body.AngularVelocity, 2);
        // The next step is free flight.
        Steps(1);
        AssertClose(Jump(s) + Gravity * (2 * Step), ball.Body.Velocity);
    }

    [Fact]
    public void Jumps_in_consecutive_steps_each_give_the_plain_jump()
    {
        var ball = InputAndBall(new Vector2(0, 20));
        Steps(2);
        for (var i = 0; i < 3; i++)
        {
            Tap();
            Steps(1);
            AssertClose(Jump(1) + Gravity * Step, ball.Body!.Velocity);
        }
    }

    public enum Gesture { Click, TwoFingers }

    /// <summary>
    /// With a step of 0.02 s, frames of 1/30 s carry a remainder over: from no remainder the first
    /// holds one step and the second two (0.067 s make three in total). The longer frames hold
    /// several steps.
    /// </summary>
    [Theory]
    [InlineData(Gesture.Click, 1f / 30f)]
    [InlineData(Gesture.TwoFingers, 1f / 30f)]
    [InlineData(Gesture.Click, 0.06f)]
    [InlineData(Gesture.TwoFingers, 0.1f)]
    public void Each_tapped_frame_makes_one_jump_however_many_steps_it_holds(Gesture gesture, float frame)
    {
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        Device.TouchSupported = gesture == Gesture.TwoFingers;
        var ball = InputAndBall(new Vector2(0, 50));
        Steps(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            // Two fingers landing in the same frame still count as one tap.
            if (gesture == Gesture.Click) Tap();
            else Device.SetTouches(new Touch(0, new Vector2(10, 10), TouchPhase.Began), new Touch(1, new Vector2(90, 10), TouchPhase.Began));
            var before = counter.Steps;
            Scene.Frame(frame);
            var held = counter.Steps - before;
            seen.Add(held);
            // One jump in the frame's first step, free flight in the others.
            AssertClose(Jump(1) + Gravity * (Step * held), ball.Body!.Velocity);
        }
        Assert.DoesNotContain(0, seen);
        // Shows that the short frames covered both cases, one step and two, so the jump was also
        // checked with a free step after it.
        if (frame < 0.04f) Assert.Equal([1, 2], seen.Order());
    }

    [Fact]
    public void With_input_off_a_tap_changes_nothing_and_keeps_the_shot_marks()
    {
        Floor(-10f);
        var ring = Block(ScoreBonusChecker.RingTag, new Vector2(0, 0), new Vector2(2, 0.2f));
        var ball = InputAndBall(new Vector2(0, 1));
        // The ball starts above the block, jumps, falls back onto it, and that contact takes the
        // clear shot away.
        StepUntil(() => ball.Bonus == BonusOnScore.None, what: "the ring contact");

        ball.InputEnabled = false;
        // Well to the side of the block, so no new ring contact can decide the bonus checked
        // below.
        Place(ball, new Vector2(3, 5), new Vector2(1, 0));
        Tap();
        Steps(1);
        AssertClose(new Vector2(1, 0) + Gravity * Step, ball.Body!.Velocity);
        Assert.Equal(BonusOnScore.None, ball.Bonus);

        ball.InputEnabled = true;
        Tap();
        Steps(1);
        AssertClose(Jump(1) + Gravity * Step, ball.Body.Velocity);
        // An accepted tap starts a new shot and clears the ring mark, which the ignored tap above
        // left in place.
        Assert.Equal(BonusOnScore.ClearShot, ball.Bonus);
        Assert.True(ring.IsAlive());
    }

    [Fact]
    public void A_board_contact_alone_keeps_the_shot_clean()
    {
        Block(ScoreBonusChecker.BoardTag, new Vector2(0, 0), new Vector2(2, 0.2f));
        var ball = InputAndBall(new Vector2(0, 1));
        StepUntil(() => ball.BonusChecker!.IsBoardTouched, what: "the board contact");
        Assert.False(ball.BonusChecker!.IsRingTouched);
        Assert.Equal(BonusOnScore.ClearShot, ball.Bonus);
    }

    /// <summary>
    /// The limit is 3.5 and a ball exactly on it stays. Beyond it the ball lands at 3.3 on the
    /// other side however far out it was, so 3.6 and 6 both give -3.3.
    /// </summary>
    [Theory]
    [InlineData(3.6f, -3.3f)]
    [InlineData(-3.6f, 3.3f)]
    [InlineData(3.5f, 3.5f)]
    [InlineData(-3.5f, -3.5f)]
    [InlineData(6f, -3.3f)]
    [InlineData(-3.45f, -3.45f)]
    public void Leaving_the_field_sideways_wraps_to_the_other_edge(float x, float expectedX)
    {
        var ball = InputAndBall(new Vector2(0, 2), gravityScale: 0f);
        // Without jump speed or gravity the first step leaves the ball at rest, so the velocity
        // placed below is its whole motion.
        ball.DesiredSpeed = 0f;
        Steps(1);
        var v = new Vector2(0.5f, 0.25f);
        Place(ball, new Vector2(x, 2), v);
        ball.Body!.AngularVelocity = 90f;
        // A depth other than zero, so that the wrap's reset of Z can be seen.
        ball.Transform.LocalPosition = new Vector3(x, 2, 0.7f);

        Steps(1);

        var p = ball.Transform.Position;
        var wrapped = expectedX != x;
        // The wrap comes before the step's movement: from 3.6 the ball goes to -3.3 and then moves
        // 0.5 * 0.02, ending at -3.29.
        Assert.Equal(expectedX + v.X * Step, p.X, 3);
        Assert.Equal(2f + v.Y * Step, p.Y, 3);
        if (wrapped) Assert.Equal(0f, p.Z);
        AssertClose(v, ball.Body.Velocity);
        Assert.Equal(90f, ball.Body.AngularVelocity, 2);
    }

    [Fact]
    public void A_wrap_turns_the_trails_off_for_one_frame_update()
    {
        ZarvoBall ball;
        ParticleSystem trail, spark;
        // Waking waits for the end of the load, so both particle systems are in place when the
        // ball wakes.
        using (Scene.BeginLoad())
        {
            new GameObject("Input").AddComponent<PlayerInput>();
            var go = new GameObject("Ball");
            go.Transform.Position = new Vector3(3.4f, 2f, 0f);
            ball = BallObject(go, 0f, 0f, 0f, gravityScale: 0f);
            trail = go.AddComponent<ParticleSystem>();
            var child = new GameObject("Spark", go.Transform);
            spark = child.AddComponent<ParticleSystem>();
            child.SetActive(false); // inactive effects are switched too
        }
        Steps(1);
        // 6 units/s is 0.12 a step: 3.4 becomes 3.52 in the first frame, past the limit but not
        // yet wrapped.
        ball.Body!.Velocity = new Vector2(6f, 0f);

        var emitting = new List<(bool Trail, bool Spark)>();
        for (var i = 0; i < 5; i++)
        {
            Steps(1);
            emitting.Add((trail.EmissionEnabled, spark.EmissionEnabled));
        }
        // x passes 3.5 in the first frame's step and wraps in the second frame's step.
        Assert.Equal([(true, true), (false, false), (true, true), (true, true), (true, true)], emitting);
        Assert.True(ball.Transform.Position.X < 0f);
    }

    [Fact]
    public void A_ball_on_the_floor_reports_every_step_until_it_is_frozen()
    {
        var floorEvents = 0;
        void OnFloor(ZarvoBall _) => floorEvents++;
        // The event is static, so the handler must come off in the finally block, or it would go
        // on counting for balls of later tests.
        ZarvoBall.OnBallTouchFloor += OnFloor;
        try
        {
            Floor(0f);
            var ball = InputAndBall(new Vector2(0, BallRadius + 0.5f));
            ball.DesiredSpeed = 0f;
            StepUntil(() => floorEvents > 0, what: "the floor contact");

            // Drops the contacts counted while landing, so that 25 steps must give exactly 25
            // reports.
            floorEvents = 0;
            Steps(25);
            Assert.Equal(25, floorEvents);

            ball.Freeze();
            floorEvents = 0;
            var resting = ball.Transform.Position;
            Steps(25);
            Assert.Equal(0, floorEvents);
            Assert.Equal(resting, ball.Transform.Position);
            Tap();
            Steps(1);
            Assert.Equal(resting, ball.Transform.Position);

            // The ball still lies on the floor, so reports resume with the first step and there is
            // no new fall to wait for.
            ball.Unfreeze();
            floorEvents = 0;
            Steps(10);
            Assert.Equal(10, floorEvents);
        }
        finally
        {
            ZarvoBall.OnBallTouchFloor -= OnFloor;
        }
    }

    [Fact]
    public void A_falling_frozen_ball_stays_put_and_moves_on_when_unfrozen()
    {
        var ball = InputAndBall(new Vector2(0, 5));
        Steps(10);
        ball.Freeze();
        var at = ball.Transform.Position;
        Steps(10);
        Assert.Equal(at, ball.Transform.Position);
        ball.Unfreeze();
        Steps(2);
        Assert.NotEqual(at, ball.Transform.Position);
    }

    /// <summary>
    /// The ball's Velocity is taken before the step changes the body, so it trails Body.Velocity by
    /// that step's gravity.
    /// </summary>
    [Fact]
    public void Velocity_is_what_the_ball_had_entering_the_step()
    {
        var ball = InputAndBall(new Vector2(0, 20));
        Steps(5);
        var afterFive = ball.Body!.Velocity;
        Steps(1);
        AssertClose(afterFive, ball.Velocity);
        Assert.NotEqual(afterFive, ball.Body.Velocity);
    }
}
