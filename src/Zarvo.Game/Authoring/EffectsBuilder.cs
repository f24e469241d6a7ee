using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The presentation around the field: the fit of the view to the window, the view pulse on clean shots (the HUD
/// stays still), the walls beyond the play width, the floor shadows and the score pop. Call inside a scene
/// load after the field and the screens; the fit is made before the pulse takes the camera's size as its base.
/// </summary>
public static class EffectsBuilder
{
    /// <summary>The play area always fully visible: the wrap width and a whole ball on each side.</summary>
    public const float PlayWidth = 2f * (FieldLayout.HalfWidth + FieldLayout.BallRadius);

    /// <summary>Designed for a 9:16 portrait window.</summary>
    public const float PlayAspect = 9f / 16f;

    public const float PlayHeight = PlayWidth / PlayAspect;

    /// <summary>The band at the top a wide window may cut; the view never gets lower than the rest.</summary>
    public const float OptionalZoneHeight = 1.5f;

    public const float BannerHeight = 1.2f;

    /// <summary>
    /// Pulses by combo: (least combo, amplitude range, duration range in seconds). The view closes in (a smaller
    /// size), so the walls beyond the play width never come into a portrait window's view.
    /// </summary>
    public static readonly (int Combo, float AmpMin, float AmpMax, float DurationMin, float DurationMax)[] ShakeRows =
    [
        (1, -0.055f, -0.045f, 0.28f, 0.32f),
        (2, -0.07f, -0.06f, 0.32f, 0.36f),
        (3, -0.09f, -0.075f, 0.36f, 0.4f),
        (5, -0.12f, -0.1f, 0.4f, 0.46f),
    ];

    public static EffectsScene Build(Field field, ScreensScene screens)
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using (scene.BeginLoad())
        {
            // Created before the pulse, so it wakes (and fits) first.
            var area = new GameObject("Visible area").AddComponent<VisibleArea>();
            area.Transform.LocalPosition = new Vector3(0f, 0f, field.Camera.Transform.Position.Z);
            area.mainCamera = field.Camera;
            area.width = PlayWidth;
            area.aspect = PlayAspect;
            area.bannerHeight = BannerHeight;
            area.optionalZoneHeight = OptionalZoneHeight;
            area.minVisibleHeight = PlayHeight - OptionalZoneHeight;

            var shakeObject = new GameObject("Camera shake");
            var shake = shakeObject.AddComponent<CameraShakeEffect>();
            shake.Camera = field.Camera;
            // The HUD stays still: only the court pulses.
            ScreensBuilder.KeepToField(scene, area);
            shake.OnScoreCurve = EffectsArt.ShakeCurve();
            var onScore = shakeObject.AddComponent<CameraShakeOnScore>();
            onScore.Effects = [.. ShakeRows.Select(static r => new CameraShakeOnScore.Effect
            {
                comboCount = r.Combo,
                ampMin = r.AmpMin,
                ampMax = r.AmpMax,
                durationMin = r.DurationMin,
                durationMax = r.DurationMax,
            })];

            BuildWalls();
            var shadows = BuildShadows(field.Floor);
            var (pop, canvas) = BuildScorePop();
            return new EffectsScene
            {
                VisibleArea = area,
                CameraShake = shake,
                ShakeOnScore = onScore,
                Shadows = shadows,
                ScorePop = pop,
                LabelsCanvas = canvas,
            };
        }
    }

    /// <summary>The clean-shot bursts of one basket, under its ring.</summary>
    internal static ClearShotVfx AddClearShot(Transform ring, ZarvoBasket basket)
    {
        var holder = new GameObject("Clear shot", ring);
        holder.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var baseVfx = EffectsArt.CleanShotBurst(new GameObject("Sparks", holder.Transform));
        var explosion = EffectsArt.ExplosionBurst(new GameObject("Explosion", holder.Transform));
        var vfx = holder.AddComponent<ClearShotVfx>();
        vfx.Basket = basket;
        vfx.BaseVfx = baseVfx;
        vfx.ExplosionVfx = explosion;
        return vfx;
    }

    // A window wider than the play area shows the walls the baskets hide in, and the wrapping ball never shows
    // outside the play width.
    private static void BuildWalls()
    {
        const float depth = 30f, height = 80f, edge = 0.06f;
        var inner = PlayWidth * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = new GameObject(side < 0f ? "Left wall" : "Right wall");
            wall.Transform.LocalPosition = new Vector3(side * (inner + depth * 0.5f), 0f, 0f);
            wall.Transform.LocalScale = new Vector3(depth, height, 1f);
            BasketBuilder.AddSprite(wall, FieldArt.Solid(), EffectsArt.Wall, EffectsArt.WallSortingOrder);
            // Just outside the play width, so a window of the designed shape never shows it.
            var line = new GameObject(wall.Name + " edge");
            line.Transform.LocalPosition = new Vector3(side * (inner + edge * 0.5f), 0f, 0f);
            line.Transform.LocalScale = new Vector3(edge, height, 1f);
            BasketBuilder.AddSprite(line, FieldArt.Solid(), EffectsArt.WallEdge, EffectsArt.WallSortingOrder + 1);
        }
    }

    private static ShadowRenderer BuildShadows(BoxCollider2D floor)
    {
        var template = GameObject.CreateTemplate("Shadow");
        template.Transform.LocalScale = new Vector3(0.95f, 0.22f, 1f);
        var sprite = BasketBuilder.AddSprite(template, EffectsArt.ShadowBlob(), EffectsArt.Shadow, EffectsArt.ShadowSortingOrder);

        var shadows = new GameObject("Shadows").AddComponent<ShadowRenderer>();
        shadows.floor = floor;
        shadows.shadowTemplate = sprite;
        // The ball, and one more for a second ball in flight at a restart.
        shadows.maxShadowCount = 2;
        shadows.shadowDepth = 0f;
        shadows.scaleOverHeight = EffectsArt.ShadowScaleOverHeight();
        shadows.alphaOverHeight = EffectsArt.ShadowAlphaOverHeight();
        return shadows;
    }

    // The pop itself is a world object; its text lies on a canvas under the HUD and follows it there.
    private static (ScoreCountEffect Pop, Canvas Canvas) BuildScorePop()
    {
        var popObject = new GameObject("Score pop");
        var canvas = new GameObject("Field labels").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = ScreensBuilder.ScreensSortingOrder - 5;

        var anchor = Rect("Score pop text", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(240f, 90f));
        anchor.Pivot = Middle;
        var follow = anchor.GameObject.AddComponent<WorldAnchoredRect>();
        follow.target = popObject.Transform;
        var label = ShadowedText("Pop", anchor.Transform, Middle, Vector2.Zero, new Vector2(240f, 90f), "", 64f, UiPalette.Gold);
        label.Color = label.Color.WithAlpha(0f);
        var animator = anchor.GameObject.AddComponent<Animator>();
        animator.Controller = ScorePopController("Pop", "Pop/Text");

        var pop = popObject.AddComponent<ScoreCountEffect>();
        pop.animator = animator;
        pop.textContainer = label;
        return (pop, canvas);
    }

    /// <summary>On "Score": the points jump out of the basket, rise and fade.</summary>
    internal static AnimatorController ScorePopController(string rootPath, string textPath)
    {
        const float length = 0.85f;
        var controller = new AnimatorController("Score count");
        controller.AddTrigger("Score");
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 0.1f).AddConstant(textPath, AnimatedProperty.ColorA, 0f));
        controller.DefaultState = idle;
        var clip = new AnimationClip("Score", length)
            .AddCurve(rootPath, AnimatedProperty.LocalScale, new AnimationCurve(
                new Keyframe(0f, 0.3f), new Keyframe(0.12f, 1.25f), new Keyframe(0.24f, 1f), new Keyframe(length, 0.92f)))
            .AddCurve(rootPath, AnimatedProperty.LocalPositionY, new AnimationCurve(
                new Keyframe(0f, 0f, 0f, 260f), new Keyframe(length, 70f, 0f, 0f)))
            .AddCurve(textPath, AnimatedProperty.ColorA, new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(0.06f, 1f), new Keyframe(length * 0.6f, 1f), new Keyframe(length, 0f)));
        var pop = controller.AddState("Score", clip);
        controller.AddAnyStateTransition(pop).If("Score");
        pop.AddTransition(idle).WithExitTime(1f);
        return controller;
    }
}
