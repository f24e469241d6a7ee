/*
 * Checks the slow motion that sets in when the shot timer runs out, by reading the global time
 * scale frame by frame. Build wires a one-second timer, the effect, a score counter, a distant
 * floor and a floating ball. RunOut drives the timer to its end, and Follow then records the time
 * scale while the fade moves. Tests end the effect with a score, a floor contact or a reset, or
 * interrupt it with a pause.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

public sealed class LastSecondsEffectTests : MatchTestBase
{
    /// <summary>
    /// Shorter than the 0.02 s physics step, so some frames run no step: at normal speed six frames
    /// cover 0.1 s, or five steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    private ShotTimer _timer = null!;
    private LastSecondsEffect _effect = null!;
    private ZarvoBall _ball = null!;

    private void Build(float slowMotion, float fadeTime = 0.25f)
    {
        using (Scene.BeginLoad())
        {
            _timer = new GameObject("Timer").AddComponent<ShotTimer>();
            _timer.durationOverTrialsCount = AnimationCurve.Constant(0, 10, 1f);
            _effect = new GameObject("Last seconds").AddComponent<LastSecondsEffect>();
            _effect.slowMotionTimeScale = slowMotion;
            _effect.slowMotionFadeTime = fadeTime;
            new GameObject("Score").AddComponent<ScoreCounter>();
            // Far below the ball, which has no gravity, so no floor contact can end the slow
            // motion until a test arranges one.
            Floor(-30f);
        }
        _ball = Ball(new Vector2(0, 0), speed: 0f, gravityScale: 0f);
        Scene.Frame(Frame);
    }

    // Runs the timer out; returns the frames it took.
    private void RunOut()
    {
        var finished = false;
        void OnFinished() => finished = true;
        // The event is static and would keep this handler after the test, hence the removal in the
        // finally block.
        ShotTimer.OnTimerFinished += OnFinished;
        try
        {
            _timer.ResetTimer(true);
            _timer.StartTimer();
            // Stops in the frame that raised the event, so a following Follow starts with the
            // first frame after it. The cap of 600 frames is 10 s, ample for a 1 s timer.
            for (var i = 0; i < 600 && !finished; i++) Scene.Frame(Frame);
            Assert.True(finished);
        }
        finally
        {
            ShotTimer.OnTimerFinished -= OnFinished;
        }
    }

    // Frames until the time scale settles; every value must move one way only and stay inside [low, high].
    private List<float> Follow(int frames)
    {
        var scales = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Scene.Frame(Frame);
            scales.Add(Time.TimeScale);
        }
        return scales;
    }

    /// <summary>
    /// Equal neighbours pass, because a settled fade repeats its value.
    /// </summary>
    private static void AssertMonotone(List<float> values, bool falling)
    {
        for (var i = 1; i < values.Count; i++)
        {
            if (falling) Assert.True(values[i] <= values[i - 1], $"rose at {i}: {values[i - 1]} -> {values[i]}");
            else Assert.True(values[i] >= values[i - 1], $"fell at {i}: {values[i - 1]} -> {values[i]}");
        }
    }

    [Fact]
    public void Running_out_fades_into_slow_motion_and_a_score_brings_exactly_normal_speed_back()
    {
        Build(0.2f);
        RunOut();
        var falling = Follow(400);
        AssertMonotone(falling, falling: true);
        Assert.True(falling[0] < 1f);
        Assert.All(falling, v => Assert.True(v >= 0.2f));
        Assert.Equal(0.2f, falling[^1], 2);

        ScoreCounter.instance!.OnBallScore(_ball);
        var rising = Follow(200);
        AssertMonotone(rising, falling: false);
        Assert.Equal(1f, rising[^1]);
        // It snaps to 1 as soon as the fade passes 0.99.
        var firstOne = rising.IndexOf(1f);
        // An index above 0 rules out both a missing 1 (-1) and a jump to 1 in the first frame, and
        // keeps the lookup of the previous value in range.
        Assert.True(firstOne > 0 && rising[firstOne - 1] <= 0.99f);
    }

    [Fact]
    public void A_floor_contact_ends_the_slow_motion_too()
    {
        Build(0.3f);
        RunOut();
        Follow(120);
        // Confirms that the slow motion is really on, otherwise the final check for 1 would prove
        // nothing.
        Assert.True(Time.TimeScale < 0.5f);
        // Puts the ball's lower edge 0.01 above the floor; the gravity switched on next makes it
        // fall into contact.
        Place(_ball, new Vector2(0, -30f + BallRadius + 0.01f));
        _ball.Body!.GravityScale = 1f;
        var scales = Follow(300);
        Assert.Equal(1f, scales[^1]);
    }

    [Fact]
    public void With_the_default_slow_motion_value_nothing_changes_speed()
    {
        Build(1f);
        RunOut();
        Assert.All(Follow(120), v => Assert.Equal(1f, v));
    }

    [Fact]
    public void A_pause_stops_the_timer_the_fade_and_the_physics_and_resuming_carries_on()
    {
        Build(0.2f);
        // The ball has to be moving, or its unchanged position would not show that physics
        // stopped.
        _ball.Body!.Velocity = new Vector2(0.5f, 0f);
        _timer.ResetTimer(true);
        _timer.StartTimer();
        // 30 frames use about half of the one-second timer, so the pause begins while it is still
        // running.
        Follow(30);
        _effect.SetPause(true);
        Follow(1);
        Assert.Equal(0f, Time.TimeScale);
        var timeLeft = ShotTimer.Time;
        var position = _ball.Transform.Position;
        var fixedTime = Time.FixedTimeAsDouble;

        // Five seconds of frames, far more than the timer had left, so a countdown that ignored
        // the pause would show.
        Follow(300);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(timeLeft, ShotTimer.Time, 2);
        Assert.Equal(position, _ball.Transform.Position);
        Assert.Equal(fixedTime, Time.FixedTimeAsDouble);

        _effect.SetPause(false);
        Follow(1);
        Assert.Equal(1f, Time.TimeScale);
        RunOut();
        var beforePause = Follow(20)[^1];
        _effect.SetPause(true);
        Follow(100);
        _effect.SetPause(false);
        // The fade stood still through the pause (it moved only in the frame that began it) and carries on falling.
        var resumed = Follow(1)[0];
        // The 100 paused frames last about 1.7 s; had the fade gone on during them, the value
        // would have dropped by much more than 0.02.
        Assert.InRange(resumed, beforePause - 0.02f, beforePause);
        Assert.True(Follow(1)[0] < resumed);
    }

    [Fact]
    public void Reset_restores_normal_speed_at_once_and_for_good()
    {
        Build(0.2f);
        RunOut();
        Follow(60);
        _effect.ResetEffect();
        Assert.Equal(1f, Time.TimeScale);
        // Further frames show that the old fade does not pick up again after the reset.
        Assert.All(Follow(60), v => Assert.Equal(1f, v));
    }

    [Fact]
    public void A_deactivated_effect_no_longer_listens()
    {
        Build(0.2f);
        // The timer sits on another object, so it still runs out and raises its event.
        _effect.GameObject.SetActive(false);
        RunOut();
        Assert.All(Follow(60), v => Assert.Equal(1f, v));
    }

    [Fact]
    public void A_fade_time_that_is_not_positive_is_reported_and_replaced()
    {
        // Must exist before Build, since the bad value is reported while the scene is being set
        // up.
        using var log = new CapturingLogSink();
        Build(0.2f, fadeTime: 0f);
        Assert.Contains(log.Errors, e => e.Contains("slowMotionFadeTime"));
        RunOut();
        var scales = Follow(400);
        // The finite check would catch a division by the zero fade time; the scale must still
        // settle at 0.2 as with a valid one.
        Assert.All(scales, v => Assert.True(float.IsFinite(v) && v >= 0.2f));
        Assert.Equal(0.2f, scales[^1], 2);
    }
}
