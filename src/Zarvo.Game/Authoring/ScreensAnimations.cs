using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>The authored animations of the screens, dialogs and HUD.</summary>
public static class ScreensAnimations
{
    /// <summary>
    /// A panel that rises and grows into place each time it is shown (an animator starts over in its default
    /// state on every activation).
    /// </summary>
    public static AnimatorController Appear(float seconds = 0.28f, float rise = 40f)
    {
        var controller = new AnimatorController("Appear");
        var clip = new AnimationClip("Appear", seconds)
            .AddCurve("", AnimatedProperty.LocalScale, EaseOutBack(seconds, 0.82f, 1f))
            .AddCurve("", AnimatedProperty.LocalPositionY, EaseOut(seconds, -rise, 0f));
        controller.AddState("Appear", clip);
        return controller;
    }

    /// <summary>A slow breathing scale, for the button that leads on.</summary>
    public static AnimatorController Pulse(float seconds = 1.4f, float amount = 0.05f)
    {
        var controller = new AnimatorController("Pulse");
        var clip = new AnimationClip("Pulse", seconds, loop: true)
            .AddCurve("", AnimatedProperty.LocalScale, new AnimationCurve(
                new Keyframe(0f, 1f), new Keyframe(seconds * 0.5f, 1f + amount), new Keyframe(seconds, 1f)));
        controller.AddState("Pulse", clip);
        return controller;
    }

    /// <summary>The title floating up and down and rocking a little.</summary>
    public static AnimatorController Float(float seconds = 3f)
    {
        var controller = new AnimatorController("Float");
        var clip = new AnimationClip("Float", seconds, loop: true)
            .AddCurve("", AnimatedProperty.LocalPositionY, new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(seconds * 0.5f, 10f), new Keyframe(seconds, 0f)))
            .AddCurve("", AnimatedProperty.LocalRotation, new AnimationCurve(
                new Keyframe(0f, -1.5f), new Keyframe(seconds * 0.5f, 1.5f), new Keyframe(seconds, -1.5f)));
        controller.AddState("Float", clip);
        return controller;
    }

    /// <summary>
    /// The score pop on "score1", "score2", "score4" and "score8": the "+N" under <paramref name="labelPath"/> jumps
    /// out and fades, higher, bigger and longer for bigger shots; the score under <paramref name="scorePath"/> bumps.
    /// </summary>
    public static AnimatorController ScorePop(string labelPath, string scorePath)
    {
        var controller = new AnimatorController("ScorePop");
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 0.1f).AddConstant(labelPath, AnimatedProperty.ColorA, 0f));
        controller.DefaultState = idle;
        foreach (var (trigger, scale, length) in new[] { ("score1", 1f, 0.7f), ("score2", 1.2f, 0.8f), ("score4", 1.45f, 0.9f), ("score8", 1.8f, 1.1f) })
        {
            controller.AddTrigger(trigger);
            var clip = new AnimationClip(trigger, length)
                .AddCurve(labelPath, AnimatedProperty.LocalScale, new AnimationCurve(
                    new Keyframe(0f, 0.4f), new Keyframe(0.12f, scale * 1.15f), new Keyframe(0.25f, scale), new Keyframe(length, scale * 0.9f)))
                .AddCurve(labelPath, AnimatedProperty.LocalPositionY, EaseOut(length, 0f, 40f * scale))
                .AddCurve(labelPath, AnimatedProperty.ColorA, new AnimationCurve(
                    new Keyframe(0f, 0f), new Keyframe(0.08f, 1f), new Keyframe(length * 0.6f, 1f), new Keyframe(length, 0f)))
                .AddCurve(scorePath, AnimatedProperty.LocalScale, new AnimationCurve(
                    new Keyframe(0f, 1f), new Keyframe(0.08f, 1f + 0.12f * scale), new Keyframe(0.3f, 1f)));
            var state = controller.AddState(trigger, clip);
            controller.AddAnyStateTransition(state).If(trigger);
        }
        return controller;
    }

    /// <summary>
    /// The tap hint on the bool "visible": it fades in and then bobs while visible, and fades out when not.
    /// Every path in <paramref name="fadedPaths"/> has a graphic whose alpha it drives.
    /// </summary>
    public static AnimatorController Hint(params string[] fadedPaths)
    {
        var controller = new AnimatorController("Hint");
        controller.AddBool("visible");
        var hiddenClip = new AnimationClip("Hidden", 0.1f);
        var shownClip = new AnimationClip("Shown", 1.2f, loop: true)
            .AddCurve("", AnimatedProperty.LocalScale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.08f), new Keyframe(1.2f, 1f)));
        foreach (var path in fadedPaths)
        {
            hiddenClip.AddConstant(path, AnimatedProperty.ColorA, 0f);
            shownClip.AddCurve(path, AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.7f), new Keyframe(1.2f, 1f)));
        }
        hiddenClip.AddConstant("", AnimatedProperty.LocalScale, 1f);
        var hidden = controller.AddState("Hidden", hiddenClip);
        var shown = controller.AddState("Shown", shownClip);
        controller.DefaultState = hidden;
        hidden.AddTransition(shown).If("visible").WithDuration(0.25f);
        shown.AddTransition(hidden).IfNot("visible").WithDuration(0.15f);
        return controller;
    }

    /// <summary>A star on the field: it turns a little to and fro and breathes.</summary>
    public static AnimatorController StarIdle(string spritePath, string glowPath)
    {
        var controller = new AnimatorController("Star");
        var clip = new AnimationClip("Idle", 1.6f, loop: true)
            .AddCurve(spritePath, AnimatedProperty.LocalRotation, new AnimationCurve(
                new Keyframe(0f, -12f), new Keyframe(0.8f, 12f), new Keyframe(1.6f, -12f)))
            .AddCurve(spritePath, AnimatedProperty.LocalScale, new AnimationCurve(
                new Keyframe(0f, 1f), new Keyframe(0.4f, 1.1f), new Keyframe(0.8f, 1f), new Keyframe(1.2f, 1.1f), new Keyframe(1.6f, 1f)))
            .AddCurve(glowPath, AnimatedProperty.ColorA, new AnimationCurve(
                new Keyframe(0f, 0.35f), new Keyframe(0.8f, 0.7f), new Keyframe(1.6f, 0.35f)));
        controller.AddState("Idle", clip);
        return controller;
    }

    private static AnimationCurve EaseOut(float seconds, float from, float to)
    {
        // Starts fast and settles: the out tangent of the first key is steep, the last key is flat.
        var slope = 2f * (to - from) / seconds;
        return new AnimationCurve(new Keyframe(0f, from, slope, slope), new Keyframe(seconds, to));
    }

    private static AnimationCurve EaseOutBack(float seconds, float from, float to)
    {
        var over = to + (to - from) * 0.12f;
        return new AnimationCurve(new Keyframe(0f, from), new Keyframe(seconds * 0.65f, over), new Keyframe(seconds, to));
    }
}
