using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The match's banner: a pill with a bold text in the upper third of the screen that pops in on "show" and shrinks
/// away on "hide". Hidden swallows further "hide" triggers, so a hide that was set while nothing was up cannot take
/// the next text down at once.
/// </summary>
public static class BannerBuilder
{
    public const float Width = 460f;
    public const float Height = 96f;

    public static NotificationManager Build(Transform canvas)
    {
        var root = new GameObject("Banner", canvas).AddComponent<RectTransform>();
        root.SetAnchors(new Vector2(0.5f, 0.72f), new Vector2(0.5f, 0.72f));
        root.SizeDelta = new Vector2(Width, Height);
        var pill = root.GameObject.AddComponent<Image>();
        pill.Sprite = Sprite.Create(TextureFactory.RoundedRectangle(230, 48, 22f, Color.White));
        // See-through, so a ball flying behind the banner stays in sight.
        pill.Color = Palette.Banner.WithAlpha(0.55f);
        pill.RaycastTarget = false;

        var text = new GameObject("Text", root.Transform).AddComponent<RectTransform>();
        text.SetAnchors(Vector2.Zero, Vector2.One);
        text.SizeDelta = Vector2.Zero;
        var label = text.GameObject.AddComponent<Label>();
        label.FontSize = 44f;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = Palette.Text;
        label.RaycastTarget = false;

        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = Controller();

        var banner = root.GameObject.AddComponent<NotificationManager>();
        banner.animator = animator;
        banner.label = label;
        return banner;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Banner");
        c.AddTrigger("show");
        c.AddTrigger("hide");
        var hidden = c.AddState("Hidden", new AnimationClip("Banner hidden", 0.1f)
            .AddConstant("", AnimatedProperty.LocalScale, 0f));
        var hiding = c.AddState("Hiding", new AnimationClip("Banner shrink", 0.18f)
            .AddEaseInOut("", AnimatedProperty.LocalScale, 1f, 0f));
        var shown = c.AddState("Shown", new AnimationClip("Banner pop", 0.3f)
            .AddCurve("", AnimatedProperty.LocalScale, new AnimationCurve(
                new Keyframe(0f, 0.2f), new Keyframe(0.18f, 1.12f), new Keyframe(0.3f, 1f))));
        c.DefaultState = hidden;
        // Every new text pops in again, also over one that is still up.
        c.AddAnyStateTransition(shown).If("show");
        shown.AddTransition(hiding).If("hide");
        hiding.AddTransition(hidden).WithExitTime(1f);
        hidden.AddTransition(hidden).If("hide");
        return c;
    }
}
