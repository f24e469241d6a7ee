using Zarvo.Game.Frame;

namespace Zarvo.Game.Tests.Frame;

public sealed class ExpFilterTests
{
    [Fact]
    public void Apply_zero_keeps_the_value_and_moves_the_previous_target()
    {
        var f = new ExpFilter(1f, 0.5f, 0.02f) { Desired = 0.2f };
        f.Apply(0f);
        Assert.Equal(1f, f.Current);
        Assert.Equal(0f, f.Delta);
        // The target ramp of the next long Apply now starts at 0.2, so it aims at 0.2 throughout: five sub-steps of
        // gain 0.02 / 0.5 = 0.04 leave 0.96^5 of the gap, 0.2 + 0.8 * 0.96^5.
        f.Apply(0.1f);
        Assert.Equal(0.852298f, f.Current, tolerance: 1e-5f);
    }

    [Theory]
    // dt, T, step, expected value from 0 towards 1 (computed by hand)
    [InlineData(0.1f, 1f, 0f, 0.1f)]           // one step, gain 0.1
    [InlineData(2f, 1f, 0f, 1f)]               // a step longer than T lands on the target
    [InlineData(0.01f, 1f, 0.02f, 0.01f)]      // shorter than a sub-step: one plain step
    public void Single_steps_never_overshoot(float dt, float T, float step, float expected)
    {
        var f = new ExpFilter(0f, T, step) { Desired = 1f };
        f.Apply(0f); // the target is now also the previous one
        f.Apply(dt);
        Assert.Equal(expected, f.Current, 6);
        Assert.Equal(expected, f.Delta, 6);
    }

    [Fact]
    public void Three_and_a_half_sub_steps_run_four_steps_on_a_ramped_target()
    {
        const float step = 0.02f, T = 0.1f, dt = 0.07f;
        var f = new ExpFilter(1f, T, step) { Desired = 0.2f };
        f.Apply(dt);

        // Sub-steps of 0.02, 0.02, 0.02 and 0.01 (gains 0.2, 0.2, 0.2, 0.1), each aiming at the ramp from 1 to 0.2 at
        // its end (0.771429, 0.542857, 0.314286, 0.2): 0.954286, 0.872, 0.760457, 0.704411.
        Assert.Equal(0.704411f, f.Current, tolerance: 1e-5f);
        Assert.Equal(0.704411f - 1f, f.Delta, tolerance: 1e-5f);

        // A jump straight to 0.2 would have gone further down: 0.2 + 0.8 * 0.8^3 * 0.9 = 0.56864.
        Assert.True(f.Current > 0.56864f + 0.1f);

        // The second long Apply aims at 0.2 in every sub-step: 0.2 + 0.504411 * 0.8^3 * 0.9.
        f.Apply(dt);
        Assert.Equal(0.432433f, f.Current, tolerance: 1e-5f);
    }

    [Fact]
    public void One_long_frame_lands_where_frames_of_one_step_each_land_on_a_target_that_moves_steadily()
    {
        // The target slides from 1 to 0.2 over 0.1 s. Five frames of 0.02 aim at 0.84, 0.68, 0.52, 0.36 and 0.2 with
        // gain 0.2 each: 0.968, 0.9104, 0.83232, 0.737856, 0.630285. One frame of 0.1 ramps the target the same way.
        const float T = 0.1f, step = 0.02f;
        var shortFrames = new ExpFilter(1f, T, step);
        for (var i = 1; i <= 5; i++)
        {
            shortFrames.Desired = 1f - 0.16f * i;
            shortFrames.Apply(0.02f);
        }
        var longFrame = new ExpFilter(1f, T, step) { Desired = 0.2f };
        longFrame.Apply(0.1f);

        Assert.Equal(0.630285f, shortFrames.Current, tolerance: 1e-5f);
        Assert.Equal(0.630285f, longFrame.Current, tolerance: 1e-5f);
        // Without sub-steps the long frame's gain is capped at 1 and it lands on the target at once.
        var unstepped = new ExpFilter(1f, T, 0f) { Desired = 0.2f };
        unstepped.Apply(0.1f);
        Assert.Equal(0.2f, unstepped.Current, tolerance: 1e-5f);
    }

    [Fact]
    public void Writing_current_resets_delta_and_writing_T_changes_the_gain()
    {
        var f = new ExpFilter(0f, 1f, 0f) { Desired = 1f };
        f.Apply(0.5f);
        Assert.NotEqual(0f, f.Delta);
        f.Current = 0.25f;
        Assert.Equal(0f, f.Delta);
        Assert.Equal(0.25f, f.Current);
        f.T = 0.1f;
        f.Apply(0.05f);
        Assert.Equal(0.25f + 0.5f * 0.75f, f.Current, 6);
    }
}
