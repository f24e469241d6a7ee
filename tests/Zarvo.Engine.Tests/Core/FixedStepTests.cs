/*
 * Checks how frame times become fixed steps and clock readings. Each frame's real time is capped
 * by MaximumDeltaTime and scaled by TimeScale, and the scaled time is then spent in steps of
 * FixedDeltaTime, with any remainder carried to later frames. StepCounter counts the steps and
 * notes the delta time visible inside them.
 */
namespace Zarvo.Engine.Tests.Core;

public sealed class FixedStepTests : SceneTestBase
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public float deltaSeenInFixed;

        protected override void FixedUpdate()
        {
            steps++;
            deltaSeenInFixed = Time.DeltaTime;
        }
    }

    /// <summary>
    /// The counts follow from a step of 0.02 s. Sixty frames of 1/60 s at scale 0.2 give 0.2 s, so
    /// 10 steps; nine frames of 0.01 s give 0.09 s, so 4 steps with 0.01 s left waiting.
    /// </summary>
    public static TheoryData<float, float, int, int> Cases => new()
    {
        // time scale, frame time, frames, expected fixed steps
        { 1f, 1f / 60f, 60, 50 },
        { 0.2f, 1f / 60f, 60, 10 },
        { 0f, 1f / 60f, 60, 0 },
        { 1f, 0.02f, 10, 10 },
        { 1f, 0.01f, 9, 4 },
        { 0.2f, 0.02f, 50, 10 },
        // A 5 s stall is capped at a third of a second: 16 steps, the rest of the backlog is dropped.
        { 1f, 5f, 1, 16 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fixed_steps_follow_the_scaled_time(float scale, float dt, int frames, int expectedSteps)
    {
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        Time.TimeScale = scale;
        Frames(frames, dt);
        Assert.Equal(expectedSteps, counter.steps);
        // Inside FixedUpdate, Time.DeltaTime must read as the fixed step and not the frame time.
        // With no steps the field was never written, so there is nothing to compare.
        if (expectedSteps > 0) Assert.Equal(Time.FixedDeltaTime, counter.deltaSeenInFixed);
    }

    [Fact]
    public void A_lower_frame_cap_drops_more_of_a_stall_and_fixed_time_counts_the_steps_run()
    {
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        Time.MaximumDeltaTime = 0.1f;
        Scene.Frame(5f);
        // The 5 s frame is cut to 0.1 s, and 0.1 / 0.02 gives 5 steps.
        Assert.Equal(5, counter.steps);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(5 * Time.FixedDeltaTime, Time.FixedTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumDeltaTime = 0f);
        // A refused value must leave the earlier cap in force.
        Assert.Equal(0.1f, Time.MaximumDeltaTime);
    }

    [Fact]
    public void Clocks_scale_cap_and_count()
    {
        Time.TimeScale = 0.5f;
        Scene.Frame(0.1f);
        Scene.Frame(2f);
        // The 2 s frame is capped at 1/3 s and then halved by the scale, so about 0.167 s.
        Assert.Equal(0.5f * (1f / 3f), Time.DeltaTime, 5);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
        // Real time ignores both cap and scale: 0.1 + 2 = 2.1 s.
        Assert.Equal(2.1f, Time.RealtimeSinceStartup, 5);
        // Scaled time adds up the capped frames: 0.1 × 0.5 = 0.05 s, then about 0.167 s more.
        Assert.Equal(0.05f + 0.5f / 3f, Time.TimeSinceStart, 5);
        Assert.Equal(2, Time.FrameCount);
        Assert.False(Time.InFixedTimeStep);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_but_not_real_time()
    {
        Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(0.5f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0.5f, Time.UnscaledTime, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_scales_are_refused(float scale)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
}
