/*
 * Tests how an animator's parameters are stored, addressed and guarded, and how a controller is
 * built. The tests check two kinds of mistake that are handled differently: a wrong call on a
 * running animator is logged and changes nothing, while a wrong step in building a controller
 * throws at once. The two theory tables hold such mistakes as delegates, which run only inside the
 * test that receives them. MakeAnimator supplies a well-formed animator for the first kind;
 * Controller, FromA and InUse supply controllers at successive stages of use for the second.
 */
namespace Zarvo.Engine.Tests.Animation;

public sealed class AnimatorParameterTests : SceneTestBase
{
    /// <summary>
    /// The defaults differ from zero and false wherever a default can be given, so a value that was
    /// lost or never initialised shows up in the assertions. "Idle" has no transitions, so nothing
    /// here consumes the "show" trigger once it is set.
    /// </summary>
    private Animator MakeAnimator(bool withController = true)
    {
        var animator = new GameObject("Widget").AddComponent<Animator>();
        if (!withController) return animator;
        var c = new AnimatorController("Widget");
        c.AddBool("visible", defaultValue: true);
        c.AddTrigger("show");
        c.AddFloat("speed", 0.5f);
        c.AddInteger("count", 3);
        c.AddState("Idle");
        animator.Controller = c;
        return animator;
    }

    [Fact]
    public void Ids_are_fnv1a_over_the_name_and_equal_names_share_them()
    {
        Assert.Equal(-2128831035, Animator.StringToHash(""));
        // Both bytes of each UTF-16 character go into the hash, low byte first. For "a" that means
        // 0x61 and then 0x00; hashing 0x61 alone would give -468965076. Ids are signed, so a
        // negative one is as valid as a positive one.
        Assert.Equal(723832900, Animator.StringToHash("a"));
        Assert.Equal(-636094559, Animator.StringToHash("IsVisible"));
        // Building the string from a char array gives a separate instance, so the ids can match
        // only through the characters and not through a shared reference.
        Assert.Equal(Animator.StringToHash(new string("score1".ToCharArray())), Animator.StringToHash("score1"));
        Assert.NotEqual(Animator.StringToHash("visible"), Animator.StringToHash("Visible"));
    }

    [Fact]
    public void Values_start_at_the_defaults_and_are_reached_by_name_and_by_id()
    {
        var animator = MakeAnimator();
        Assert.True(animator.GetBool("visible"));
        // GetBool also reads triggers: it tells whether one is set, without consuming it.
        Assert.False(animator.GetBool("show"));
        Assert.Equal(0.5f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("count"));

        animator.SetBool(Animator.StringToHash("visible"), false);
        animator.SetTrigger(Animator.StringToHash("show"));
        animator.SetFloat(Animator.StringToHash("speed"), -2f);
        animator.SetInteger(Animator.StringToHash("count"), 8);

        Assert.False(animator.GetBool("visible"));
        Assert.True(animator.GetBool("show"));
        Assert.Equal(-2f, animator.GetFloat("speed"));
        Assert.Equal(8, animator.GetInteger("count"));
    }

    [Fact]
    public void Parameters_and_states_are_found_by_their_exact_name_only()
    {
        var c = MakeAnimator().Controller!;
        Assert.Equal("Idle", c.FindState("Idle")?.Name);
        Assert.Equal("speed", c.FindParameter("speed")?.Name);
        foreach (var name in new[] { "idle", "Nowhere", "" }) Assert.Null(c.FindState(name));
        // "Idle" is a state here, so finding it as a parameter would mean that the two kinds of
        // name had been mixed.
        foreach (var name in new[] { "Speed", "Idle", "" }) Assert.Null(c.FindParameter(name));
    }

    public static TheoryData<string, Action<Animator>, string> Misuses => new()
    {
        { "unknown name", a => a.SetBool("hidden", true), "'hidden'" },
        { "unknown id of a known name", a => a.SetTrigger(Animator.StringToHash("inactive")), "'inactive'" },
        { "unknown id", a => a.ResetTrigger(12345), "12345" },
        { "wrong type", a => a.SetFloat("visible", 1f), "'visible'" },
        { "trigger set as a bool", a => a.SetBool("show", true), "'show'" },
        { "reading a float as an integer", a => a.GetInteger("speed"), "'speed'" },
        { "not a number", a => a.SetFloat("speed", float.NaN), "'speed'" },
        { "unknown state", a => a.Play("Nowhere"), "'Nowhere'" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Misuse_is_logged_once_per_name_and_changes_nothing(string _, Action<Animator> misuse, string named)
    {
        // The animator is built before the sink opens, so only what the misuse and the frame log
        // is counted. The row that passes only the id of "inactive" still expects that name in the
        // warning, so StringToHash has to remember the names it has hashed; 12345 has no known
        // name and is reported as the number.
        var animator = MakeAnimator();
        using var log = new CapturingLogSink();

        // The second call must add no warning, or Assert.Single below fails.
        misuse(animator);
        misuse(animator);
        Scene.Frame(0.1f);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(named, warning, StringComparison.Ordinal);
        Assert.True(animator.GetBool("visible"));
        Assert.False(animator.GetBool("show"));
        Assert.Equal(0.5f, animator.GetFloat("speed"));
        Assert.Equal(3, animator.GetInteger("count"));
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void Without_a_controller_parameters_are_ignored_with_a_warning()
    {
        var animator = MakeAnimator(withController: false);
        using var log = new CapturingLogSink();

        animator.SetTrigger("Score");
        animator.SetTrigger("Score");
        Scene.Frame(0.1f);

        Assert.False(animator.GetBool("Score"));
        Assert.Equal("", animator.GetCurrentStateName());
        // SetTrigger ran twice and GetBool once with this name, and together they may leave just
        // one warning about it. The predicate lets warnings about other things pass.
        Assert.Single(log.Warnings, w => w.Contains("'Score'", StringComparison.Ordinal));
    }

    [Fact]
    public void Parameters_are_per_animator_and_a_new_controller_starts_from_its_defaults()
    {
        var first = MakeAnimator();
        var second = new GameObject("Other").AddComponent<Animator>();
        // Both animators now share one controller, which holds the definitions and defaults. The
        // values live in each animator, so setting 9 on the first leaves the second at 3.
        second.Controller = first.Controller;
        first.SetInteger("count", 9);
        Assert.Equal(3, second.GetInteger("count"));

        var replacement = new AnimatorController("Replacement");
        replacement.AddInteger("count", 1);
        replacement.AddState("Only");
        first.Controller = replacement;
        Assert.Equal(1, first.GetInteger("count"));
        // No frame has run since the replacement, so the new controller's state must be readable
        // straight after the assignment.
        Assert.Equal("Only", first.GetCurrentStateName());
    }

    public static TheoryData<string, Action, Type> AuthoringErrors => new()
    {
        { "clip without length", () => _ = new AnimationClip("Pop", 0f), typeof(ArgumentOutOfRangeException) },
        { "clip of NaN length", () => _ = new AnimationClip("Pop", float.NaN), typeof(ArgumentOutOfRangeException) },
        { "same curve twice", () => new AnimationClip("Pop", 1f).AddConstant("A", AnimatedProperty.ColorA, 1f).AddConstant("A", AnimatedProperty.ColorA, 0f), typeof(ArgumentException) },
        { "empty name in a path", () => new AnimationClip("Pop", 1f).AddConstant("Ring//Left", AnimatedProperty.LocalRotation, 1f), typeof(ArgumentException) },
        { "same parameter twice", () => Controller().AddTrigger("go"), typeof(ArgumentException) },
        { "same state twice", () => Controller().AddState("A"), typeof(ArgumentException) },
        { "condition on an unknown parameter", () => Controller().States[0].AddTransition(Controller().States[0]).If("missing"), typeof(ArgumentException) },
        { "bool compared as a number", () => FromA().Greater("flag", 0f), typeof(ArgumentException) },
        { "trigger tested as not set", () => FromA().IfNot("go"), typeof(ArgumentException) },
        { "number tested as a bool", () => FromA().If("level"), typeof(ArgumentException) },
        { "NaN threshold", () => FromA().Less("level", float.NaN), typeof(ArgumentOutOfRangeException) },
        { "negative duration", () => FromA().WithDuration(-0.1f), typeof(ArgumentOutOfRangeException) },
        { "negative exit time", () => FromA().WithExitTime(-1f), typeof(ArgumentOutOfRangeException) },
        { "state of another controller", () => Controller().States[0].AddTransition(Controller().States[1]), typeof(ArgumentException) },
        { "default state of another controller", () => Controller().DefaultState = Controller().States[1], typeof(ArgumentException) },
        { "parameter added once in use", () => InUse().AddBool("late"), typeof(InvalidOperationException) },
        { "state added once in use", () => InUse().AddState("Late"), typeof(InvalidOperationException) },
        { "curve added once in use", () => InUse().States[0].Clip!.AddConstant("", AnimatedProperty.ColorA, 1f), typeof(InvalidOperationException) },
        { "infinite animator speed", () => new GameObject("S").AddComponent<Animator>().Speed = float.PositiveInfinity, typeof(ArgumentOutOfRangeException) },
    };

    /// <summary>
    /// Each call builds a new controller. Two calls in one expression therefore give states that
    /// belong to different controllers, which is how the table gets a foreign state.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Authoring");
        c.AddTrigger("go");
        c.AddBool("flag");
        c.AddFloat("level");
        c.AddState("A", new AnimationClip("A", 1f).AddConstant("", AnimatedProperty.LocalPositionX, 1f));
        c.AddState("B");
        return c;
    }

    /// <summary>
    /// The transition has no condition or exit time yet, so each row adds exactly the one setting
    /// it expects to be refused.
    /// </summary>
    private static AnimatorTransition FromA()
    {
        var c = Controller();
        return c.States[0].AddTransition(c.States[1]);
    }

    /// <summary>
    /// After an animator has taken the controller and set a trigger, its parameters, states and
    /// clips must refuse changes. The clip of "A" is covered too, although it was created apart
    /// from the controller.
    /// </summary>
    private static AnimatorController InUse()
    {
        var c = Controller();
        var animator = new GameObject("User").AddComponent<Animator>();
        animator.Controller = c;
        animator.SetTrigger("go");
        return c;
    }

    [Theory]
    [MemberData(nameof(AuthoringErrors))]
    public void Authoring_mistakes_fail_at_once_with_a_clear_error(string _, Action author, Type expected)
    {
        // ThrowsAny accepts whatever is thrown, and IsType then demands the exact type. An
        // ArgumentOutOfRangeException where a row expects ArgumentException fails, although it
        // derives from it.
        var ex = Assert.ThrowsAny<Exception>(author);
        Assert.IsType(expected, ex);
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void A_transition_that_can_never_fire_is_reported_when_the_controller_is_first_used()
    {
        var c = new AnimatorController("Banner");
        var shown = c.AddState("Shown");
        // With neither a condition nor an exit time there is nothing that could make this
        // transition fire. "Shown" was added first, which makes it the default state.
        shown.AddTransition(c.AddState("Hidden"));
        var animator = new GameObject("Banner").AddComponent<Animator>();
        animator.Controller = c;
        // The sink opens after the controller is assigned, so a warning logged by the assignment
        // itself would be missed. The two frames then show that the report comes once and not in
        // each frame.
        using var log = new CapturingLogSink();

        Scene.Frame(0.1f);
        Scene.Frame(0.1f);

        Assert.Single(log.Warnings, w => w.Contains("Shown -> Hidden", StringComparison.Ordinal));
        Assert.Equal("Shown", animator.GetCurrentStateName());
    }
}
