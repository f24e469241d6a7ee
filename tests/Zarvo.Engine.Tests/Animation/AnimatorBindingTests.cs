/*
 * Checks how an Animator connects the curves of a clip to objects below its own, found by path,
 * and writes their values to transform, colour and active flag. A typical test builds a small
 * hierarchy, lets Rig put a one-state controller on the root, steps the scene by Dt and compares
 * the children with values worked out from the clip. The later tests deal with when targets are
 * looked up: missing, added late, made during a load, or destroyed. The last one drives the
 * animator directly through a larger controller to measure allocation.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Animation;

public sealed class AnimatorBindingTests : SceneTestBase
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed clip times carry no rounding. The first
    /// frame shows the clip at time 0, so n frames reach (n - 1) * Dt: four frames give 0.375.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// Record equality compares the whole snapshot, so a curve that also touched a neighbouring
    /// component or property makes the test fail.
    /// </summary>
    private readonly record struct Look(Vector3 Position, Vector3 Scale, float Rotation, Color Color, bool Active);

    private static Look LookOf(GameObject go)
        => new(go.Transform.LocalPosition, go.Transform.LocalScale, go.Transform.LocalRotation,
            go.GetComponent<Swatch>()!.Color, go.ActiveSelf);

    /// <summary>
    /// Copies the earlier look and changes just the driven part. LocalScale sets all three axes, Z
    /// included. The last arm takes whatever is not named above as the active flag, on from 0.5
    /// upwards, so a new AnimatedProperty needs its own arm.
    /// </summary>
    private static Look Expected(Look before, AnimatedProperty property, float v) => property switch
    {
        AnimatedProperty.LocalPositionX => before with { Position = before.Position with { X = v } },
        AnimatedProperty.LocalPositionY => before with { Position = before.Position with { Y = v } },
        AnimatedProperty.LocalPositionZ => before with { Position = before.Position with { Z = v } },
        AnimatedProperty.LocalScaleX => before with { Scale = before.Scale with { X = v } },
        AnimatedProperty.LocalScaleY => before with { Scale = before.Scale with { Y = v } },
        AnimatedProperty.LocalScale => before with { Scale = new Vector3(v) },
        AnimatedProperty.LocalRotation => before with { Rotation = v },
        AnimatedProperty.ColorR => before with { Color = before.Color with { R = v } },
        AnimatedProperty.ColorG => before with { Color = before.Color with { G = v } },
        AnimatedProperty.ColorB => before with { Color = before.Color with { B = v } },
        AnimatedProperty.ColorA => before with { Color = before.Color with { A = v } },
        _ => before with { Active = v >= 0.5f },
    };

    /// <summary>
    /// The single state has no transitions and starts playing without being asked for, so clip time
    /// depends only on the frames run. The animator is returned for tests that call it later.
    /// </summary>
    private static Animator Rig(GameObject root, AnimationClip clip)
    {
        var c = new AnimatorController(clip.Name);
        c.AddState("Play", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    /// <summary>
    /// The values differ from what the child starts with, so a curve that did nothing would be
    /// noticed. For Active the start flag is the opposite of the result: 0.49 must switch an active
    /// child off, and 0.5 must switch an inactive one on.
    /// </summary>
    [Theory]
    [InlineData(AnimatedProperty.LocalPositionX, 7f, true)]
    [InlineData(AnimatedProperty.LocalPositionY, -7f, true)]
    [InlineData(AnimatedProperty.LocalPositionZ, 0.5f, true)]
    [InlineData(AnimatedProperty.LocalScaleX, 0.25f, true)]
    [InlineData(AnimatedProperty.LocalScaleY, 0.75f, true)]
    [InlineData(AnimatedProperty.LocalScale, 1.5f, true)]
    [InlineData(AnimatedProperty.LocalRotation, -45f, true)]
    [InlineData(AnimatedProperty.ColorR, 0.9f, true)]
    [InlineData(AnimatedProperty.ColorG, 0.8f, true)]
    [InlineData(AnimatedProperty.ColorB, 0.7f, true)]
    [InlineData(AnimatedProperty.ColorA, 0f, true)]
    // The colour of an inactive child is still driven.
    [InlineData(AnimatedProperty.ColorA, 0.6f, false)]
    [InlineData(AnimatedProperty.Active, 0.49f, true)]
    [InlineData(AnimatedProperty.Active, 0.5f, false)]
    public void Each_property_of_a_child_is_driven_and_nothing_else(AnimatedProperty property, float value, bool startActive)
    {
        var root = new GameObject("Widget");
        // The object in between makes the path two levels deep; the path starts below the root and
        // leaves out the root's own name.
        var child = new GameObject("Body", new GameObject("Frame", root.Transform).Transform);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        child.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        child.Transform.LocalRotation = 5f;
        child.AddComponent<Swatch>().Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        child.SetActive(startActive);
        var before = LookOf(child);
        Rig(root, new AnimationClip("Pose", 1f).AddConstant("Frame/Body", property, value));

        Scene.Frame(Dt);

        Assert.Equal(Expected(before, property, value), LookOf(child));
    }

    [Fact]
    public void Colour_and_active_flag_follow_their_curves_over_time()
    {
        var root = new GameObject("Gift");
        var badge = new GameObject("Badge", root.Transform);
        var swatch = badge.AddComponent<Swatch>();
        badge.SetActive(false);
        // Infinite tangents hold the flag's curve at 0 until the key at 0.5. With flat tangents it
        // would ease upwards and reach 0.5 at time 0.25, switching the badge on two frames early.
        var step = float.PositiveInfinity;
        Rig(root, new AnimationClip("Appear", 1f)
            .AddLinear("Badge", AnimatedProperty.ColorA, 0f, 1f)
            .AddCurve("Badge", AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 0f, 0f, step), new Keyframe(0.5f, 1f, step, 0f))));

        (float Alpha, bool Active)[] expected = [(0f, false), (0.125f, false), (0.25f, false), (0.375f, false), (0.5f, true), (0.625f, true)];
        // Alpha has to rise from the second frame on, while the badge is still inactive.
        foreach (var (alpha, active) in expected)
        {
            Scene.Frame(Dt);
            Assert.Equal(alpha, swatch.Color.A, 5);
            Assert.Equal(active, badge.ActiveSelf);
        }
    }

    /// <summary>
    /// The clone starts its clip from the beginning, whatever its source has played: four frames
    /// reach 0.375 * 80 = 30 degrees. A running source goes on from 30 to 0.875 * 80 = 70, hence
    /// the added 40, while a template is not animated and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clone_animates_its_own_children(bool cloneARunningObject)
    {
        var template = GameObject.CreateTemplate("Basket");
        new GameObject("Ring", template.Transform);
        var templateAnimator = Rig(template, new AnimationClip("Tilt", 1f).AddLinear("Ring", AnimatedProperty.LocalRotation, 0f, 80f));
        var original = template;
        if (cloneARunningObject)
        {
            original = EngineObject.Instantiate(template);
            original.GetComponent<Animator>()!.SetBool("Unused", true);
            Frames(4, Dt);
        }
        var originalRing = original.Transform.Find("Ring")!;
        var originalBefore = originalRing.LocalRotation;

        var clone = EngineObject.Instantiate(original);
        Frames(4, Dt);

        // The controller is shared by reference between source and clone; only the playing state
        // and the targets belong to one animator.
        Assert.Same(templateAnimator.Controller, clone.GetComponent<Animator>()!.Controller);
        Assert.Equal(30f, clone.Transform.Find("Ring")!.LocalRotation, 4);
        var originalExpected = cloneARunningObject ? originalBefore + 40f : 0f;
        Assert.Equal(originalExpected, originalRing.LocalRotation, 4);
    }

    [Fact]
    public void A_missing_target_is_reported_once_and_the_other_curves_still_play()
    {
        // Opened before the first frame, since that is when targets are looked up. Three frames
        // with two unusable curves must give two warnings, not six: one for the absent path and
        // one for a colour curve on an object without a Swatch.
        using var log = new CapturingLogSink();
        var root = new GameObject("Banner");
        Rig(root, new AnimationClip("Show", 1f)
            .AddConstant("Nowhere", AnimatedProperty.LocalPositionX, 3f)
            .AddConstant("", AnimatedProperty.ColorA, 0.5f)
            .AddConstant("", AnimatedProperty.LocalPositionY, 2f));

        Frames(3, Dt);

        Assert.Equal(2f, root.Transform.LocalPosition.Y);
        Assert.Equal(2, log.Warnings.Count());
        Assert.Contains(log.Warnings, w => w.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("colour", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Rebind_finds_children_added_after_the_first_evaluation()
    {
        var root = new GameObject("Hint");
        var animator = Rig(root, new AnimationClip("Float", 1f, loop: true).AddConstant("Arrow", AnimatedProperty.LocalPositionY, 1f));
        // This frame looks for Arrow and fails; the short-lived sink takes in the warning. The
        // failed lookup is remembered, which is why the two frames after Arrow is added leave it
        // at 0 until Rebind discards the result.
        using (new CapturingLogSink()) Scene.Frame(Dt);
        var arrow = new GameObject("Arrow", root.Transform);

        Frames(2, Dt);
        Assert.Equal(0f, arrow.Transform.LocalPosition.Y);

        animator.Rebind();
        Scene.Frame(Dt);
        Assert.Equal(1f, arrow.Transform.LocalPosition.Y);
    }

    // The scene readies every animator when it is loaded, asleep ones too; one whose target is not there yet is
    // left to find it at its first evaluation, as if it had not been readied, and says nothing at the load.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Animators_readied_at_the_load_play_their_targets_when_they_come_up(bool targetMadeLater)
    {
        using var log = new CapturingLogSink();
        GameObject dialog;
        // Hierarchy, animator and the switch to inactive all happen inside the scope, so the
        // dialog is already asleep when the load ends.
        using (Scene.BeginLoad())
        {
            dialog = new GameObject("Dialog");
            if (!targetMadeLater) new GameObject("Arrow", dialog.Transform).AddComponent<Swatch>();
            Rig(dialog, new AnimationClip("Float", 1f, loop: true).AddConstant("Arrow", AnimatedProperty.LocalPositionY, 1f));
            dialog.SetActive(false);
        }
        Assert.Empty(log.Warnings);
        Frames(2, Dt);
        // Made after the load and two idle frames but before the first evaluation, so the target
        // is found without Rebind and without a warning.
        var arrow = targetMadeLater ? new GameObject("Arrow", dialog.Transform) : dialog.Transform.GetChild(0).GameObject;

        dialog.SetActive(true);
        Scene.Frame(Dt);
        Assert.Equal(1f, arrow.Transform.LocalPosition.Y);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_destroyed_target_is_skipped()
    {
        var root = new GameObject("Pop");
        var label = new GameObject("Label", root.Transform);
        label.AddComponent<Swatch>();
        Rig(root, new AnimationClip("Pop", 1f, loop: true)
            .AddLinear("Label", AnimatedProperty.ColorA, 0f, 1f)
            .AddLinear("", AnimatedProperty.LocalScale, 1f, 2f));
        using var log = new CapturingLogSink();
        // Lets the animator find the label while it exists, so that the later frames run with a
        // target that has since been destroyed.
        Scene.Frame(Dt);

        EngineObject.Destroy(label);
        Frames(3, Dt);

        Assert.Empty(log.Errors);
        // Four frames in all reach 0.375, and 1 + 0.375 shows that the root's curve kept playing
        // after the label was gone.
        Assert.Equal(1.375f, root.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Steady_evaluation_allocates_nothing()
    {
        var root = new GameObject("Basket");
        var ring = new GameObject("Ring", root.Transform);
        ring.AddComponent<Swatch>();
        var c = new AnimatorController("Basket");
        c.AddBool("IsVisible");
        c.AddTrigger("incline");
        var hidden = c.AddState("Hidden", new AnimationClip("Hide", 0.5f)
            .AddLinear("", AnimatedProperty.LocalScale, 1f, 0f)
            .AddLinear("Ring", AnimatedProperty.ColorA, 1f, 0f));
        var shown = c.AddState("Shown", new AnimationClip("Show", 0.5f, loop: true)
            .AddLinear("", AnimatedProperty.LocalScale, 0f, 1f)
            .AddLinear("Ring", AnimatedProperty.LocalRotation, 0f, 10f));
        var incline = c.AddState("Incline", new AnimationClip("Incline", 0.25f).AddLinear("Ring", AnimatedProperty.LocalRotation, 0f, -20f));
        hidden.AddTransition(shown).If("IsVisible").WithDuration(0.25f);
        shown.AddTransition(hidden).IfNot("IsVisible").WithDuration(0.25f);
        c.AddAnyStateTransition(incline).If("incline");
        incline.AddTransition(shown).WithExitTime(1f).WithDuration(0.125f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        var visible = Animator.StringToHash("IsVisible");
        var inclineId = Animator.StringToHash("incline");
        Scene.Frame(1f / 60f);

        // Flips the flag every 20 evaluations and fires the trigger every 33, so state changes and
        // blends fall inside the measurement. In 400 evaluations the flag flips 20 times, an even
        // number, so both runs start with the same flag value.
        void Run(int evaluations)
        {
            for (var i = 0; i < evaluations; i++)
            {
                if (i % 20 == 0) animator.SetBool(visible, !animator.GetBool(visible));
                if (i % 33 == 0) animator.SetTrigger(inclineId);
                ((IFrameEvaluated)animator).Evaluate();
            }
        }

        // An unmeasured pass first, so that one-time costs such as JIT compilation and buffers
        // that grow on first use are not counted.
        Run(400);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(400);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
