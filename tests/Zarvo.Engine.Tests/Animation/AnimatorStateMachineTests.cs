/*
 * Drives an animator frame by frame and checks which state it is in, how far that state has played
 * and what its clips write to the transform. The tests share one timing model: the first frame
 * only enters the default state at time 0, and each later frame checks transitions against the
 * time reached so far and then advances by Dt. A state entered without a fade therefore already
 * shows one step of progress in the frame that enters it. Most expected numbers follow from
 * counting frames this way. Parameters are set between frames and take effect in the next one.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests : SceneTestBase
{
    // A power of two, so normalised times add up exactly.
    private const float Dt = 0.125f;

    /// <summary>
    /// No frame has run when this returns, so a test can still set parameters, speeds or the
    /// transform before the default state is entered.
    /// </summary>
    private Animator MakeAnimator(AnimatorController controller, string name = "Animated")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private void Frame() => Scene.Frame(Dt);

    /// <summary>
    /// "Hidden" is added first and so is the default. Both clips last four frames of Dt, and
    /// neither transition has a duration, so the states switch without a blend.
    /// </summary>
    private static AnimatorController ShowHide()
    {
        var c = new AnimatorController("Basket");
        c.AddBool("IsVisible");
        var hidden = c.AddState("Hidden", new AnimationClip("Hide", 0.5f).AddLinear("", AnimatedProperty.LocalScale, 1f, 0f));
        var shown = c.AddState("Shown", new AnimationClip("Show", 0.5f).AddLinear("", AnimatedProperty.LocalScale, 0f, 1f));
        hidden.AddTransition(shown).If("IsVisible");
        shown.AddTransition(hidden).IfNot("IsVisible");
        return c;
    }

    [Fact]
    public void A_bool_shows_and_hides_through_the_clips()
    {
        var animator = MakeAnimator(ShowHide());
        var scale = () => animator.Transform.LocalScale;
        var isVisible = Animator.StringToHash("IsVisible");

        Frame();
        Assert.Equal("Hidden", animator.GetCurrentStateName());
        Assert.Equal(Vector3.One, scale());
        // Four steps of 0.125 s play the whole 0.5 s clip, and the scale goes from 1 to 0.
        Frames(4, Dt);
        Assert.Equal(Vector3.Zero, scale());

        animator.SetBool(isVisible, true);
        // The frame that switches also advances the new state, so the first value is 0.125 / 0.5 =
        // 0.25 and not 0. The clip ends on the fourth frame, and the last two entries check that
        // it holds there.
        var expectedWhileShowing = new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 1f };
        foreach (var expected in expectedWhileShowing)
        {
            Frame();
            Assert.True(animator.IsInState(Animator.StringToHash("Shown")));
            Assert.Equal(new Vector3(expected), scale());
        }

        animator.SetBool(isVisible, false);
        Frame();
        Assert.Equal("Hidden", animator.GetCurrentStateName());
        // "Hide" runs from 1 to 0, and one step into it gives 1 - 0.25 = 0.75.
        Assert.Equal(new Vector3(0.75f), scale());
        Frames(5, Dt);
        Assert.Equal(Vector3.Zero, scale());
    }

    // Script: 'T' sets the trigger, 'R' resets it, 'D'/'A' close and open a gate the transition also needs,
    // '.' runs a frame. The first frame only enters Idle; a pop lasts two frames and returns to Idle on the third.
    [Theory]
    [InlineData("T.........", 1, false)]
    [InlineData("TT........", 1, false)]
    [InlineData("..TR......", 0, false)]
    [InlineData("..T.T.........", 2, false)]
    [InlineData("..T.......T.......", 2, false)]
    [InlineData("D.T..........", 0, true)]
    [InlineData("D.T..........A.....", 1, false)]
    public void A_trigger_acts_once_and_waits_until_a_transition_consumes_it(string script, int expectedPops, bool setAtEnd)
    {
        var c = new AnimatorController("Pop");
        c.AddTrigger("Score");
        c.AddBool("Open", defaultValue: true);
        var idle = c.AddState("Idle");
        var pop = c.AddState("Pop", new AnimationClip("Pop", 2 * Dt).AddLinear("", AnimatedProperty.LocalPositionY, 0f, 1f));
        // Both conditions must hold before the trigger is consumed. With the gate closed the
        // trigger stays set, so opening the gate later still gives one pop.
        idle.AddTransition(pop).If("Score").If("Open");
        // This transition has no condition, so the exit time alone brings the state back. In
        // "..T.T" the second trigger arrives during the pop, stays set while the state returns to
        // "Idle", and starts the second pop one frame later.
        pop.AddTransition(idle).WithExitTime(1f);
        var animator = MakeAnimator(c);

        var pops = 0;
        var wasPopping = false;
        foreach (var step in script)
        {
            switch (step)
            {
                case 'T': animator.SetTrigger("Score"); break;
                case 'R': animator.ResetTrigger("Score"); break;
                case 'D': animator.SetBool("Open", false); break;
                case 'A': animator.SetBool("Open", true); break;
                default:
                    Frame();
                    var popping = animator.IsInState("Pop");
                    // Only the change from not popping to popping counts, because one pop is seen
                    // in two successive frames.
                    if (popping && !wasPopping) pops++;
                    wasPopping = popping;
                    break;
            }
        }

        Assert.Equal(expectedPops, pops);
        Assert.Equal(setAtEnd, animator.GetBool("Score"));
    }

    private static AnimatorController Widget(bool canTransitionToSelf)
    {
        var c = new AnimatorController("Widget");
        string[] names = ["hidden", "active", "inactive"];
        foreach (var name in names) c.AddTrigger(name);
        // The constant x equals the state's index, so the position tells which clip is being
        // applied. ToArray is needed because a lazy query would call AddState again each time it
        // is enumerated, and adding the same state twice throws.
        var states = names.Select((name, i) =>
            c.AddState(name, new AnimationClip(name, 1f).AddConstant("", AnimatedProperty.LocalPositionX, i))).ToArray();
        foreach (var state in states)
        {
            var t = c.AddAnyStateTransition(state).If(state.Name);
            t.CanTransitionToSelf = canTransitionToSelf;
        }
        // Any State is checked first, so this one never gets the "hidden" trigger.
        states[1].AddTransition(states[2]).If("hidden");
        return c;
    }

    [Fact]
    public void Any_state_transitions_reach_their_state_from_every_state_and_come_first()
    {
        var animator = MakeAnimator(Widget(canTransitionToSelf: true));
        Frame();
        // Starting from "hidden", these six steps cover each ordered pair of different states. The
        // last one goes from "active" on the "hidden" trigger, which the transition from "active"
        // to "inactive" also waits for; landing in "hidden" shows that Any State came first.
        string[] sequence = ["active", "inactive", "hidden", "inactive", "active", "hidden"];
        foreach (var trigger in sequence)
        {
            animator.SetTrigger(trigger);
            Frame();
            Assert.Equal(trigger, animator.GetCurrentStateName());
            Assert.Equal(Array.IndexOf(["hidden", "active", "inactive"], trigger), animator.Transform.LocalPosition.X);
            Assert.False(animator.GetBool(trigger));
        }
    }

    [Theory]
    [InlineData(true, 0.125f, false)]
    [InlineData(false, 0.625f, true)]
    public void Any_state_transition_to_the_current_state_restarts_it_only_when_allowed(
        bool canTransitionToSelf, float expectedTime, bool triggerStillSet)
    {
        var animator = MakeAnimator(Widget(canTransitionToSelf));
        // Play comes before the first frame, so that frame shows "active" at 0 and the other four
        // bring it to 0.5.
        animator.Play("active");
        Frames(5, Dt);
        Assert.Equal(0.5f, animator.NormalizedTime);

        // A restart goes back to 0 and then advances one step, giving 0.125, and consumes the
        // trigger. When the state may not enter itself, it plays on to 0.625 and the trigger stays
        // set.
        animator.SetTrigger("active");
        Frame();

        Assert.Equal("active", animator.GetCurrentStateName());
        Assert.Equal(expectedTime, animator.NormalizedTime);
        Assert.Equal(triggerStillSet, animator.GetBool("active"));
    }

    // Frame n checks the time reached after frame n - 1, which is (n - 2) * Dt (frame 1 enters at 0).
    [Theory]
    [InlineData(false, 0.75f, 0, 8)]
    [InlineData(false, 1.5f, 0, 14)]
    [InlineData(true, 1.25f, 0, 12)]
    [InlineData(true, 0.5f, 1, 6)]
    // The condition came true after this run passed 0.5: it waits for the next run.
    [InlineData(true, 0.5f, 7, 14)]
    // A clip that does not loop stays past its exit time, so a late condition fires at once.
    [InlineData(false, 0.5f, 11, 11)]
    public void Exit_time_is_met_when_the_state_has_played_that_far(bool loop, float exitTime, int goBeforeFrame, int expectedFrame)
    {
        var c = new AnimatorController("Exit");
        c.AddBool("Go");
        var a = c.AddState("A", new AnimationClip("A", 1f, loop).AddConstant("", AnimatedProperty.LocalPositionX, 1f));
        var b = c.AddState("B");
        var t = a.AddTransition(b).WithExitTime(exitTime);
        // A goBeforeFrame of 0 means that the transition has no condition and fires on exit time
        // alone. Otherwise both must hold: in the looping row with 7, the time is 0.625 when "Go"
        // is set, so the exit point at 0.5 is next reached at 1.5, which frame 14 sees.
        if (goBeforeFrame > 0) t.If("Go");
        var animator = MakeAnimator(c);

        // Zero means that "B" has not been entered. The loop stops at the first entry, and after
        // 20 frames without one the zero fails the assertion.
        var enteredAt = 0;
        for (var frame = 1; frame <= 20 && enteredAt == 0; frame++)
        {
            if (frame == goBeforeFrame) animator.SetBool("Go", true);
            Frame();
            if (animator.IsInState("B")) enteredAt = frame;
        }

        Assert.Equal(expectedFrame, enteredAt);
    }

    [Fact]
    public void A_cross_fade_lerps_between_the_two_states_over_its_duration()
    {
        var c = new AnimatorController("Fade");
        c.AddTrigger("Go");
        var a = c.AddState("A", new AnimationClip("A", 1f)
            .AddConstant("", AnimatedProperty.LocalPositionX, 0f)
            .AddConstant("", AnimatedProperty.LocalRotation, 30f));
        var b = c.AddState("B", new AnimationClip("B", 1f)
            .AddConstant("", AnimatedProperty.LocalPositionX, 10f)
            .AddConstant("", AnimatedProperty.LocalPositionY, 4f));
        // The fade lasts four frames, so the checks after two and four frames see its middle and
        // its end.
        a.AddTransition(b).If("Go").WithDuration(4 * Dt);
        var animator = MakeAnimator(c);
        // "A" does not bind y, so -4 is still there when the fade begins and becomes the start
        // value for "B". Halfway from -4 to 4 gives the 0 expected below.
        animator.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        Frame();

        animator.SetTrigger("Go");
        Frames(2, Dt);

        // Halfway: both bind x; only B binds y, which fades in from where it was; only A binds the rotation.
        Assert.True(animator.IsInTransition);
        // During a fade the current state is still the source, and the target shows only as
        // NextState. They change over when the fade ends.
        Assert.Equal("A", animator.GetCurrentStateName());
        Assert.Equal("B", animator.NextState?.Name);
        Assert.Equal(new Vector3(5f, 0f, 0f), animator.Transform.LocalPosition);
        Assert.Equal(30f, animator.Transform.LocalRotation);

        Frames(2, Dt);
        Assert.False(animator.IsInTransition);
        Assert.Equal("B", animator.GetCurrentStateName());
        Assert.Equal(new Vector3(10f, 4f, 0f), animator.Transform.LocalPosition);
        // "B" has been playing since the fade began, so its time is four steps of 0.125 and does
        // not restart when the fade ends.
        Assert.Equal(0.5f, animator.NormalizedTime);
    }

    [Theory]
    [InlineData(false, 4, 5f)]
    [InlineData(false, 10, 10f)]
    [InlineData(true, 10, 2.5f)]
    [InlineData(true, 16, 0f)]
    public void At_the_end_a_looping_clip_wraps_and_another_holds_its_last_frame(bool loop, int frames, float expectedX)
    {
        var c = new AnimatorController("Slide");
        c.AddState("Slide", new AnimationClip("Slide", 1f, loop).AddLinear("", AnimatedProperty.LocalPositionX, 0f, 10f));
        var animator = MakeAnimator(c);
        Frame();

        Frames(frames, Dt);

        // Ten frames reach 1.25, which a looping clip shows as 0.25 of the way, or 2.5. Sixteen
        // frames reach exactly 2, and a whole number of runs shows the start of the clip and not
        // its end.
        Assert.Equal(expectedX, animator.Transform.LocalPosition.X, 4);
        // The normalised time itself does not wrap or stop at 1; only the sampled clip position
        // does.
        Assert.Equal(frames * Dt, animator.NormalizedTime);
    }

    // Four frames after the entry frame, half a second of raw time.
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 1f, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 1f, 1f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 1f, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 1f, 1f, 0.25f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f, 1f, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 2f, 1f, 1f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 1f, 0.5f, 0.25f)]
    public void Time_follows_the_update_mode_and_both_speeds(
        AnimatorUpdateMode mode, float timeScale, float animatorSpeed, float stateSpeed, float expectedTime)
    {
        var c = new AnimatorController("Clock");
        c.AddState("Run", new AnimationClip("Run", 1f).AddLinear("", AnimatedProperty.LocalPositionX, 0f, 1f), stateSpeed);
        var animator = MakeAnimator(c);
        animator.UpdateMode = mode;
        animator.Speed = animatorSpeed;
        // The expected time is 0.5 s times the animator speed times the state speed, and times
        // this scale only in Normal mode. The scale belongs to the shared Time and not to the
        // animator, so it would act on other components in the scene too.
        Time.TimeScale = timeScale;
        Frame();

        Frames(4, Dt);

        Assert.Equal(expectedTime, animator.NormalizedTime);
        Assert.Equal(Math.Min(expectedTime, 1f), animator.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Reactivation_restarts_in_the_default_state_and_keeps_the_parameters()
    {
        var animator = MakeAnimator(ShowHide());
        animator.SetBool("IsVisible", true);
        Frames(6, Dt);
        Assert.Equal("Shown", animator.GetCurrentStateName());

        animator.GameObject.SetActive(false);
        Frames(3, Dt);
        animator.GameObject.SetActive(true);
        // The kept "IsVisible" already allows the transition, but the first frame after
        // reactivation only enters "Hidden" at time 0. The transition fires one frame later.
        Frame();

        Assert.True(animator.GetBool("IsVisible"));
        Assert.Equal("Hidden", animator.GetCurrentStateName());
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);
        Frame();
        Assert.Equal("Shown", animator.GetCurrentStateName());
    }

    [Fact]
    public void Play_jumps_to_the_exact_frame_and_cancels_a_running_fade()
    {
        var c = new AnimatorController("Jump");
        c.AddTrigger("Go");
        var a = c.AddState("A", new AnimationClip("A", 1f).AddLinear("", AnimatedProperty.LocalPositionX, 0f, 8f));
        // The range of "B" lies far from that of "A", so any remainder of the cancelled fade would
        // show clearly in x.
        var b = c.AddState("B", new AnimationClip("B", 1f).AddLinear("", AnimatedProperty.LocalPositionX, 100f, 108f));
        a.AddTransition(b).If("Go").WithDuration(1f);
        var animator = MakeAnimator(c);
        Frame();
        animator.SetTrigger("Go");
        Frame();
        Assert.True(animator.IsInTransition);

        animator.Play(Animator.StringToHash("A"), 0.75f);
        Assert.True(animator.IsInState("A"));
        // The frame after Play shows the requested time without advancing it: 0.75 of 0 to 8 is 6.
        // The next frame adds one step and gives 7.
        Frame();

        Assert.False(animator.IsInTransition);
        Assert.Equal(6f, animator.Transform.LocalPosition.X);
        Frame();
        Assert.Equal(7f, animator.Transform.LocalPosition.X);
    }

    // Rows: parameter type, mode, threshold, value set, whether A -> B fires.
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, float, bool> NumberConditions => new()
    {
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.51f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, -1f, -1f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, -1f, -1.5f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Equals, 0.25f, 0.25f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.NotEqual, 0.25f, 0.25f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, true },
        // The default (0) must not pass before the value is set.
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(NumberConditions))]
    public void Number_conditions_compare_against_their_threshold(
        AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var c = new AnimatorController("Numbers");
        if (type == AnimatorParameterType.Float) c.AddFloat("P");
        else c.AddInteger("P");
        var a = c.AddState("A");
        a.AddTransition(c.AddState("B")).AddCondition(mode, "P", threshold);
        var animator = MakeAnimator(c);
        // The value has to be set before the first frame that checks transitions. The rows for
        // integers use whole numbers, so the cast loses nothing.
        if (type == AnimatorParameterType.Float) animator.SetFloat("P", value);
        else animator.SetInteger("P", (int)value);

        // One frame enters "A" and the second checks the condition. "B" has no transitions, so
        // once entered it stays current.
        Frames(2, Dt);

        Assert.Equal(fires ? "B" : "A", animator.GetCurrentStateName());
    }
}
