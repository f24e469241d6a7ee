/*
 * Builds the animator controller that GiftBuilder puts on the free-gift widget's root object. The
 * paths start from that root and repeat the object names set in BuildWidget, so a rename on one
 * side must be made on the other. Each trigger leads from any state to its own state, so they can
 * come in any order.
 */
using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>The free-gift widget's animation, on the triggers "hidden", "active" and "inactive".</summary>
public static class GiftAnimations
{
    public const string BodyPath = "Body";
    public const string TimerPath = "Body/Timer";
    public const string ReadyPath = "Body/Ready";
    public const string IconPath = "Body/GiftButton/Icon";

    /// <summary>
    /// Hidden until the time is known; waiting shows the countdown under a quiet gift; active swaps the countdown
    /// for the "open" caption and makes the gift jump and wobble.
    /// </summary>
    public static AnimatorController Widget()
    {
        var controller = new AnimatorController("FreeGiftWidget");
        controller.AddTrigger("hidden");
        controller.AddTrigger("active");
        controller.AddTrigger("inactive");

        // Switches off the Body child alone: the root, which carries the animator and the widget
        // component, stays active and can still take the next trigger.
        var hidden = controller.AddState("Hidden", new AnimationClip("Hidden", 0.1f)
            .AddConstant(BodyPath, AnimatedProperty.Active, 0f));
        // Sets back what Active changes: the wobble can be cut off mid-swing, say at -12 degrees,
        // so the icon's rotation is put back to 0 here.
        var waiting = controller.AddState("Inactive", new AnimationClip("Inactive", 0.3f)
            .AddConstant(BodyPath, AnimatedProperty.Active, 1f)
            .AddConstant(TimerPath, AnimatedProperty.Active, 1f)
            .AddConstant(ReadyPath, AnimatedProperty.Active, 0f)
            .AddCurve(BodyPath, AnimatedProperty.LocalScale, new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(0.3f, 0.92f)))
            .AddConstant(IconPath, AnimatedProperty.LocalRotation, 0f));
        // The jump ends at 0.35 s and the wobble at 0.4 s, which leaves about 0.8 s of rest in
        // each loop. First and last keys are equal, so the loop restarts without a jerk.
        const float beat = 1.2f;
        var active = controller.AddState("Active", new AnimationClip("Active", beat, loop: true)
            .AddConstant(BodyPath, AnimatedProperty.Active, 1f)
            .AddConstant(TimerPath, AnimatedProperty.Active, 0f)
            .AddConstant(ReadyPath, AnimatedProperty.Active, 1f)
            .AddCurve(BodyPath, AnimatedProperty.LocalScale, new AnimationCurve(
                new Keyframe(0f, 1f), new Keyframe(0.15f, 1.12f), new Keyframe(0.35f, 1f), new Keyframe(beat, 1f)))
            .AddCurve(IconPath, AnimatedProperty.LocalRotation, new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(0.1f, -12f), new Keyframe(0.2f, 10f), new Keyframe(0.3f, -6f),
                new Keyframe(0.4f, 0f), new Keyframe(beat, 0f))));
        controller.DefaultState = hidden;
        controller.AddAnyStateTransition(hidden).If("hidden");
        controller.AddAnyStateTransition(waiting).If("inactive");
        controller.AddAnyStateTransition(active).If("active");
        return controller;
    }
}
