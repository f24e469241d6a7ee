using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

public sealed class PlayerInputTests : GameTestBase
{
    // Records, per physics step, whether the press was visible.
    private sealed class PressProbe : Behaviour
    {
        public readonly List<int> PressedAtStep = [];
        public int Steps;

        protected override void FixedUpdate()
        {
            if (PlayerInput.IsPointerDown) PressedAtStep.Add(Steps);
            Steps++;
        }
    }

    private readonly ManualInput _input = new();

    private PressProbe Build(bool probeFirst = false, bool withInput = true)
    {
        Scene.InputBackend = _input;
        PressProbe? probe = probeFirst ? new GameObject("Probe").AddComponent<PressProbe>() : null;
        if (withInput) new GameObject("Input").AddComponent<PlayerInput>();
        probe ??= new GameObject("Probe").AddComponent<PressProbe>();
        Frames(1, 0f); // Start runs; no step yet
        return probe;
    }

    private static Touch Finger(int id, TouchPhase phase) => new(id, new Vector2(100 + id * 50, 300), phase);

    public enum Gesture { Click, TwoFingersBegin, FingerMoving, SpaceKey, EnterKey, Nothing }

    private void Perform(Gesture gesture)
    {
        switch (gesture)
        {
            case Gesture.Click: _input.Click(new Vector2(10, 10)); break;
            case Gesture.TwoFingersBegin: _input.SetTouches(Finger(0, TouchPhase.Began), Finger(1, TouchPhase.Began)); break;
            case Gesture.FingerMoving: _input.SetTouches(Finger(0, TouchPhase.Moved), Finger(1, TouchPhase.Stationary), Finger(2, TouchPhase.Ended)); break;
            case Gesture.SpaceKey: _input.PressKey(Key.Space); _input.ReleaseKey(Key.Space); break;
            case Gesture.EnterKey: _input.PressKey(Key.Enter); _input.ReleaseKey(Key.Enter); break;
        }
    }

    [Theory]
    // A frame of 0.06 s holds three physics steps; the press is visible in exactly one of them.
    [InlineData(Gesture.Click, false, true, 1)]
    [InlineData(Gesture.Click, true, true, 0)]            // a touch device samples touches only
    [InlineData(Gesture.Click, false, false, 0)]          // no mouse, no touch: nothing to sample
    [InlineData(Gesture.TwoFingersBegin, true, false, 1)] // two fingers in one frame are one press
    [InlineData(Gesture.TwoFingersBegin, false, true, 0)] // touches on a device without touch support
    [InlineData(Gesture.FingerMoving, true, false, 0)]    // only a beginning touch counts
    [InlineData(Gesture.SpaceKey, false, false, 1)]
    [InlineData(Gesture.EnterKey, true, false, 1)]
    [InlineData(Gesture.Nothing, true, true, 0)]
    public void A_gesture_is_seen_in_one_step_at_most(Gesture gesture, bool touch, bool mouse, int expected)
    {
        _input.TouchSupported = touch;
        _input.MousePresent = mouse;
        var probe = Build();

        Perform(gesture);
        Scene.Frame(0.06f);
        Frames(3, 0.06f);

        Assert.Equal(12, probe.Steps);
        Assert.Equal(expected, probe.PressedAtStep.Count);
        if (expected == 1) Assert.Equal(0, probe.PressedAtStep[0]);
    }

    [Fact]
    public void A_reader_that_runs_before_the_sampler_sees_the_press_one_step_later()
    {
        var probe = Build(probeFirst: true);
        _input.Click(Vector2.Zero);
        Scene.Frame(0.06f);
        Assert.Equal([1], probe.PressedAtStep);
    }

    [Fact]
    public void Every_tapped_frame_gives_one_press_whether_it_holds_one_or_two_steps()
    {
        var probe = Build();
        var stepsBefore = new List<int>();
        for (var frame = 0; frame < 30; frame++)
        {
            stepsBefore.Add(probe.Steps);
            _input.Click(Vector2.Zero);
            Scene.Frame(1f / 30f);
        }
        // Frames of 1/30 s with 0.02 s steps alternate between one and two steps.
        Assert.Equal(50, probe.Steps);
        Assert.Equal(stepsBefore, probe.PressedAtStep);
    }

    [Fact]
    public void A_held_finger_presses_once_and_a_new_touch_presses_again()
    {
        _input.TouchSupported = true;
        var probe = Build();
        var phases = new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, TouchPhase.Began };
        foreach (var phase in phases)
        {
            _input.SetTouches(Finger(0, phase));
            Scene.Frame(0.04f);
        }
        Assert.Equal([0, 8], probe.PressedAtStep);
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_is_never_seen()
    {
        var probe = Build();
        _input.Click(Vector2.Zero);
        Scene.Frame(0.01f); // not yet a whole step
        Scene.Frame(0.01f); // a step, but this frame sampled no new press
        Time.TimeScale = 0f;
        _input.Click(Vector2.Zero);
        Frames(3, 0.05f);   // paused: no step at all
        Time.TimeScale = 1f;
        Frames(2, 0.05f);
        Assert.Empty(probe.PressedAtStep);
        Assert.True(probe.Steps >= 5);
    }

    [Fact]
    public void Without_an_input_component_nothing_is_ever_pressed()
    {
        var probe = Build(withInput: false);
        _input.Click(Vector2.Zero);
        Frames(2, 0.06f);
        Assert.Empty(probe.PressedAtStep);
        Assert.False(PlayerInput.IsPointerDown);
    }

    [Fact]
    public void Deactivating_clears_a_pending_press()
    {
        var probe = Build();
        var input = PlayerInput.instance!;
        // Sample in the step, then disable before the next step could clear it.
        _input.Click(Vector2.Zero);
        Scene.Frame(0.02f);
        Assert.Equal([0], probe.PressedAtStep);
        input.GameObject.SetActive(false);
        Assert.False(PlayerInput.IsPointerDown);
        input.GameObject.SetActive(true);
        Assert.False(PlayerInput.IsPointerDown);
    }
}
