/*
 * Checks the shot countdown through its static time accessors and its static finish event. Build
 * creates the timer with a duration curve and subscribes a counter, which Dispose removes again.
 * The tests then call ResetTimer to load a duration, StartTimer to let it run, and Frames to
 * advance it, where 60 frames make one second.
 */
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

public sealed class ShotTimerTests : GameTestBase
{
    private int _finished;

    private void CountFinish() => _finished++;

    private ShotTimer Build(AnimationCurve? curve)
    {
        ShotTimer timer;
        using (Scene.BeginLoad())
        {
            timer = new GameObject("Timer").AddComponent<ShotTimer>();
            // A null curve is passed through on purpose for the missing-curve test.
            timer.durationOverTrialsCount = curve;
        }
        ShotTimer.OnTimerFinished += CountFinish;
        return timer;
    }

    public override void Dispose()
    {
        ShotTimer.OnTimerFinished -= CountFinish;
        base.Dispose();
    }

    [Fact]
    public void Without_a_timer_the_accessors_are_neutral()
    {
        Assert.Equal(0f, ShotTimer.Time);
        // With no timer the remaining time is 0 but the normalized value is 1, so a reader sees a
        // full countdown and not one that has run out.
        Assert.Equal(1f, ShotTimer.NormalizedTime);
    }

    [Fact]
    public void An_unstarted_timer_never_counts_down()
    {
        var timer = Build(AnimationCurve.Constant(0, 10, 3));
        timer.ResetTimer(true);
        Frames(300);
        Assert.Equal(3f, ShotTimer.Time);
        Assert.Equal(1f, ShotTimer.NormalizedTime);
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void A_started_timer_runs_out_once_and_lands_on_zero()
    {
        var timer = Build(AnimationCurve.Constant(0, 10, 3));
        timer.ResetTimer(true);
        timer.StartTimer();
        Frames(60);
        Assert.Equal(2f, ShotTimer.Time, 3);
        Assert.Equal(2f / 3f, ShotTimer.NormalizedTime, 3);
        // 60 + 119 frames leave 1/60 s of the 3 s, so nothing has fired yet. Two more frames cross
        // zero with one to spare for rounding, and the time stops at exactly 0.
        Frames(119);
        Assert.Equal(0, _finished);
        Frames(2);
        Assert.Equal(1, _finished);
        Assert.Equal(0f, ShotTimer.Time);
        Assert.Equal(0f, ShotTimer.NormalizedTime);
        Frames(200);
        Assert.Equal(1, _finished);
    }

    [Theory]
    // Durations 10 - trials; ResetTimer(false) counts a trial, ResetTimer(true) starts over.
    [InlineData(new[] { true }, 10f)]
    [InlineData(new[] { true, false }, 9f)]
    [InlineData(new[] { true, false, false, false }, 7f)]
    [InlineData(new[] { true, false, false, true, false }, 9f)]
    public void The_duration_follows_the_trials_count(bool[] resets, float expected)
    {
        // The curve is read at the trials count. For true, false, false, true, false the second
        // true returns the count to 0 and the last false makes it 1, hence 9.
        var timer = Build(AnimationCurve.Linear(0, 10, 10, 0));
        foreach (var reset in resets) timer.ResetTimer(reset);
        Assert.Equal(expected, ShotTimer.Time, 4);
        Assert.Equal(1f, ShotTimer.NormalizedTime, 4);
    }

    [Fact]
    public void A_reset_while_playing_keeps_playing_with_the_new_duration()
    {
        var timer = Build(AnimationCurve.Linear(0, 4, 4, 0));
        timer.ResetTimer(true);
        timer.StartTimer();
        Frames(90);
        // 1.5 s have been used here. The reset loads trial 1, 4 - 1 = 3 s, and the next 60 frames
        // take a second off it without another StartTimer.
        timer.ResetTimer(false);
        Assert.Equal(3f, ShotTimer.Time, 4);
        Frames(60);
        Assert.Equal(2f, ShotTimer.Time, 3);
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void The_countdown_uses_scaled_time()
    {
        var timer = Build(AnimationCurve.Constant(0, 10, 3));
        timer.ResetTimer(true);
        timer.StartTimer();
        Time.TimeScale = 0f;
        Frames(120);
        Assert.Equal(3f, ShotTimer.Time);
        Time.TimeScale = 0.5f;
        // 120 frames at half speed are 2 s of real time but 1 s of scaled time, so 3 becomes 2.
        Frames(120);
        Assert.Equal(2f, ShotTimer.Time, 3);
    }

    [Fact]
    public void A_missing_curve_is_reported_and_counts_as_run_out()
    {
        using var log = new CapturingLogSink();
        Build(null);
        Assert.Contains(log.Errors, e => e.Contains("no duration curve"));
        // Zero here, unlike the 1 that is read when no timer exists at all.
        Assert.Equal(0f, ShotTimer.NormalizedTime);
    }
}
