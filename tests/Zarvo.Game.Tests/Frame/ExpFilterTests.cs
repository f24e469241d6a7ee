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
        // The target ramp of the next long Apply now starts at 0.2, so it aims at 0.2 throughout.
        var expected = 1f;
        for (var i = 0; i < 5; i++) expected += MathF.Min(0.02f / 0.5f, 1f) * (0.2f - expected);
        f.Apply(0.1f);
        Assert.Equal(expected, f.Current, 6);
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

        // Sub-steps of 0.02, 0.02, 0.02 and 0.01, each aiming at the ramp's value at its end.
        var x = 1f;
        var elapsed = 0f;
        foreach (var h in new[] { 0.02f, 0.02f, 0.02f, 0.01f })
        {
            elapsed += h;
            var target = 1f + 1f / dt * ((0.2f - 1f) * elapsed);
            x += MathF.Min(h / T, 1f) * (target - x);
        }
        Assert.Equal(x, f.Current, 6);
        Assert.Equal(x - 1f, f.Delta, 6);

        // A jump straight to 0.2 would have gone further down than the ramp does.
        var jump = 1f;
        for (var i = 0; i < 3; i++) jump += 0.2f * (0.2f - jump);
        jump += 0.1f * (0.2f - jump);
        Assert.True(f.Current > jump);

        // The second long Apply aims at 0.2 in every sub-step.
        var y = f.Current;
        foreach (var h in new[] { 0.02f, 0.02f, 0.02f, 0.01f }) y += MathF.Min(h / T, 1f) * (0.2f - y);
        f.Apply(dt);
        Assert.Equal(y, f.Current, 6);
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
