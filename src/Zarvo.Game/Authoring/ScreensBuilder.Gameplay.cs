/*
 * Builds the gameplay screen and its HUD. BuildGameplay makes the screen root, calls a helper for
 * each larger piece and returns the widgets in a GameplayParts, from which Build fills the
 * ScreensScene. The helpers create the objects, add a widget and hand it the labels, images and
 * animators it drives, so run-time behaviour lives in the widgets and only layout and tuning here.
 * Pieces that show at times only start inactive or transparent. Animation clips find their targets
 * by object name, so the names built here and those passed to ScreensAnimations must agree.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

public static partial class ScreensBuilder
{
    // Places of the HUD, anchored at the top of the gameplay screen.
    public static readonly Vector2 ScorePosition = new(0f, -20f);
    public static readonly Vector2 ScoreSize = new(420f, 130f);
    /// <summary>
    /// Measured down from the top: the score ends at 20 + 130 = 150, which leaves 46 units for the
    /// shot's points, and the bar ends at 196 + 24 = 220, just above the best score at 228.
    /// </summary>
    public static readonly Vector2 ShotTimerPosition = new(0f, -196f);
    public static readonly Vector2 ShotTimerSize = new(320f, 24f);

    private readonly record struct GameplayParts(GameplayScreen Screen, ScoreWidget Score, BestScoreWidget Best,
        ComboIndicatorWidget Combo, ShotTimerWidget Timer, StarCountWidget Stars, GameplayHintWidget Hint);

    private static GameplayParts BuildGameplay(Transform canvas)
    {
        var root = ScreenRoot("GameplayScreen", canvas);
        var screen = root.GameObject.AddComponent<GameplayScreen>();

        var pause = Button("PauseButton", root.Transform, TopLeft, new Vector2(18f, -22f), new Vector2(72f, 72f),
            UiPalette.Panel.WithAlpha(0.9f), null, UiArt.PauseIcon(40));
        screen._pauseButton = pause.Button;

        var score = BuildScore(root.Transform);
        // Under the timer, leaving the band under the score to the shot's points.
        var bestLabel = ShadowedText("Best", root.Transform, Top, new Vector2(0f, -228f), new Vector2(300f, 34f), "", 26f, UiPalette.TextMuted);
        // ShadowedText returns a label that sits in a holder of its own; the widget goes on that
        // holder, so the parent is never null here.
        var best = bestLabel.Transform.Parent!.GameObject.AddComponent<BestScoreWidget>();
        best.message = bestLabel;
        var timer = BuildShotTimerBar(root.Transform);
        var stars = StarPill(root.Transform);
        var combo = BuildCombo(root.Transform);
        var hint = BuildHint(root.Transform);
        screen.resumeCountdown = BuildResumeCountdown(root.Transform);
        var marker = BuildBallMarker(root);
        // These rects must exist first, so the marker is built after the pause button, the star
        // pill and the combo.
        marker.avoid = [pause.Button.GetComponent<RectTransform>()!, stars.GetComponent<RectTransform>()!, combo.GetComponent<RectTransform>()!];
        return new GameplayParts(screen, score, best, combo, timer, stars, hint);
    }

    // The score, and the "+N" of the last shot that pops up under it and rises into it, so it reads as points
    // (not as stars: the star pill is in the corner beside the score).
    private static ScoreWidget BuildScore(Transform parent)
    {
        var rt = Rect("ScoreDisplay", parent, Top, ScorePosition, ScoreSize);
        var total = ShadowedText("Score", rt.Transform, Middle, Vector2.Zero, new Vector2(300f, 130f), "0", 112f, UiPalette.Text);
        // Its centre is 20 + 65 + 78 = 163 below the top of the screen, so its 56 units reach from
        // 135 to 191 and stop short of the timer at 196.
        var shot = ShadowedText("Shot", rt.Transform, Middle, new Vector2(0f, -78f), new Vector2(200f, 56f), "", 44f, UiPalette.Gold);
        shot.Color = shot.Color.WithAlpha(0f);
        var widget = rt.GameObject.AddComponent<ScoreWidget>();
        widget._scoreTextContainer = total;
        widget._scoreForShotTextContainer = shot;
        var animator = rt.GameObject.AddComponent<Animator>();
        // Paths are relative to ScoreDisplay: the text inside the "Shot" holder, and the "Score"
        // holder as a whole. Renaming either object cuts it off from the clip.
        animator.Controller = ScreensAnimations.ScorePop("Shot/Text", "Score");
        widget._animator = animator;
        return widget;
    }

    // Two parts: the bar, and a darker band along its lower edge; the whole bar pulses as time runs out.
    private static ShotTimerWidget BuildShotTimerBar(Transform parent)
    {
        var (width, height) = ((int)ShotTimerSize.X, (int)ShotTimerSize.Y);
        var rt = Rect("ShotTimer", parent, Top, ShotTimerPosition, ShotTimerSize);
        Image(Stretch("Track", rt.Transform), UiArt.Panel(width, height, height / 2), UiPalette.NightDeep.WithAlpha(0.55f));
        var top = Image(Stretch("Top", rt.Transform), UiArt.Panel(width, height, height / 2), UiPalette.Teal);
        // Inset by 4 units at each end (320 - 8 = 312) and raised 2 from the lower edge, so the
        // band stays inside the bar's outline.
        var lowerRt = Rect("Bottom", rt.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(width - 8, 8));
        var bottom = Image(lowerRt, UiArt.Panel(width - 8, 8, 4), UiPalette.Teal);
        foreach (var part in new[] { top, bottom })
        {
            // Both parts are cut by fill amount instead of being resized, and keep their left end.
            // Equal amounts end almost together: at 0.25 the bar ends at 80 units and the band at
            // 4 + 78 = 82.
            part.Type = ImageType.Filled;
            part.FillMethod = FillMethod.Horizontal;
            part.FillOrigin = FillOrigin.Left;
        }

        var widget = rt.GameObject.AddComponent<ShotTimerWidget>();
        widget.normalStateColor = UiPalette.Teal;
        widget.hurryStateColor = UiPalette.Coral;
        // Calm for the first half of the shot, then faster and stronger towards the end.
        widget.frequencyOverTime = new AnimationCurve(new Keyframe(0f, 3.2f), new Keyframe(0.5f, 1.4f), new Keyframe(1f, 1f));
        // These curves run over the share of time left, so read them from right to left: 1 is a
        // fresh shot, 0 its end. The pulse grows from 0 through 0.05 at 0.45 to 0.16.
        widget.ampOverTime = new AnimationCurve(new Keyframe(0f, 0.16f), new Keyframe(0.45f, 0.05f), new Keyframe(1f, 0f));
        // Weight of the hurry colour: none until 0.6 of the time is left, 0.85 at a quarter, full
        // at the end.
        widget.colorOverTime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 0.85f), new Keyframe(0.6f, 0f), new Keyframe(1f, 0f));
        // One beat: a quick rise by 0.15, back to rest by 0.5, then a pause. It starts and ends at
        // 0, so repeated beats join without a jump.
        widget.waveCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.5f, 0f), new Keyframe(1f, 0f));
        widget.bottomIndicatorIntensity = 0.65f;
        widget.topIndicatorPart = top;
        widget.bottomIndicatorPart = bottom;
        widget.root = rt.Transform;
        return widget;
    }

    private static ComboIndicatorWidget BuildCombo(Transform parent)
    {
        // Lines up with the star pill above: same width and right margin, and 12 units below its
        // end at 22 + 60 = 82. Caption and count fill the height exactly, 26 + 58 = 84.
        var rt = Rect("Combo", parent, TopRight, new Vector2(-18f, -94f), new Vector2(156f, 84f));
        ShadowedText("Caption", rt.Transform, Top, Vector2.Zero, new Vector2(156f, 26f), "COMBO", 22f, UiPalette.TextMuted);
        var count = ShadowedText("Count", rt.Transform, Bottom, Vector2.Zero, new Vector2(156f, 58f), "0", 48f, UiPalette.Orange);
        var widget = rt.GameObject.AddComponent<ComboIndicatorWidget>();
        widget.textContainer = count;
        return widget;
    }

    // "3", "2", "1" in the middle of the field after the pause dialog closes, before the ball moves again.
    private static ResumeCountdown BuildResumeCountdown(Transform parent)
    {
        var label = ShadowedText("ResumeCountdown", parent, Middle, new Vector2(0f, 60f), new Vector2(240f, 200f), "", 180f, UiPalette.Gold);
        var holder = label.Transform.Parent!.GameObject;
        var countdown = holder.AddComponent<ResumeCountdown>();
        countdown.label = label;
        // Three counts of half a second make a wait of 1.5 seconds.
        countdown.secondsPerCount = 0.5f;
        holder.SetActive(false);
        return countdown;
    }

    // An arrow at the top edge over a ball above the view, with its height; hidden while the ball is in view.
    private static BallMarker BuildBallMarker(RectTransform screen)
    {
        var marker = Rect("BallMarker", screen.Transform, Top, new Vector2(0f, -4f), new Vector2(110f, 84f));
        marker.Pivot = new Vector2(0.5f, 1f);
        var arrow = Rect("Arrow", marker.Transform, Top, Vector2.Zero, new Vector2(44f, 44f));
        // The turn below goes round the pivot, so the pivot moves from the top edge to the centre;
        // the offset of -22, half of 44, then puts the arrow back in the same place.
        arrow.Pivot = Middle;
        arrow.AnchoredPosition = new Vector2(0f, -22f);
        Image(arrow, UiArt.PlayIcon(44), UiPalette.Orange);
        arrow.Transform.LocalRotation = 90f;
        var height = ShadowedText("Height", marker.Transform, Bottom, Vector2.Zero, new Vector2(110f, 36f), "", 28f, UiPalette.Text);
        // Sits on the screen and not on the marker, because the marker is switched off below and
        // could not switch itself on again.
        var widget = screen.GameObject.AddComponent<BallMarker>();
        widget.marker = marker;
        widget.heightLabel = height;
        widget.ballRadius = FieldLayout.BallRadius;
        marker.GameObject.SetActive(false);
        return widget;
    }

    private static GameplayHintWidget BuildHint(Transform parent)
    {
        var rt = Rect("Hint", parent, Bottom, new Vector2(0f, 170f), new Vector2(420f, 190f));
        var icon = Image(Rect("Icon", rt.Transform, Top, Vector2.Zero, new Vector2(90f, 90f)), UiArt.TapIcon(90), UiPalette.Gold);
        var label = Text(Rect("Label", rt.Transform, Top, new Vector2(0f, -98f), new Vector2(420f, 50f)), "TAP TO JUMP", 42f, UiPalette.Text);
        var keys = Text(Rect("Keys", rt.Transform, Top, new Vector2(0f, -148f), new Vector2(420f, 32f)), "click, Space or Enter", 24f, UiPalette.TextMuted);
        // Transparent from the start, so the hint stays unseen until its animator raises the
        // alpha.
        foreach (var g in new Graphic[] { icon, label, keys }) g.Color = g.Color.WithAlpha(0f);
        var animator = rt.GameObject.AddComponent<Animator>();
        animator.Controller = ScreensAnimations.Hint("Icon", "Label", "Keys");
        var widget = rt.GameObject.AddComponent<GameplayHintWidget>();
        widget.animator = animator;
        return widget;
    }
}
