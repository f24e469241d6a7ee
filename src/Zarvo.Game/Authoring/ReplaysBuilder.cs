/*
 * Adds the replay buttons to the result and home screens, which must exist already, then builds
 * the overlay and the objects that run replays. AddButton makes both buttons, which differ in
 * place, caption and the best flag. The overlay has its own canvas, so it does not depend on which
 * screen is showing. The director and the recorder come at the end, on one object, in that order.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Replays;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The replay parts: the director and the recorder (built last of all, so their updates come after every other
/// one), the REPLAY button on the result screen, the BEST RUN button at home, and the badge with the progress bar.
/// </summary>
public static class ReplaysBuilder
{
    /// <summary>
    /// AddButton also uses the caption as the name of the holder object, so a new text renames that
    /// object too.
    /// </summary>
    public const string ReplayButtonText = "REPLAY";
    public const string BestRunButtonText = "BEST RUN";
    public const string BadgeText = "REPLAY";
    /// <summary>
    /// A canvas has to have a higher order than this to cover the badge and the progress bar.
    /// </summary>
    public const int OverlaySortingOrder = 900;

    // Above the result card, clear of everything on it.
    public static readonly Vector2 ResultReplayButtonPosition = new(-30f, -40f);
    public static readonly Vector2 ResultReplayButtonSize = new(190f, 62f);
    public static readonly Vector2 HomeBestRunButtonPosition = new(20f, -24f);
    public static readonly Vector2 HomeBestRunButtonSize = new(228f, 62f);

    public static void Build(ScreensScene screens)
    {
        AddButton(screens.Result.Transform, Top, ResultReplayButtonPosition, ResultReplayButtonSize, ReplayButtonText, best: false);
        AddButton(screens.Home.Transform, TopLeft, HomeBestRunButtonPosition, HomeBestRunButtonSize, BestRunButtonText, best: true);

        var canvas = new GameObject("Replay overlay").AddComponent<Canvas>();
        // The layout below is in units of this portrait size: the 480-unit progress bar leaves 30
        // units free on each side.
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = OverlaySortingOrder;
        var overlay = canvas.GameObject.AddComponent<ReplayOverlay>();
        var root = Stretch("Replay", canvas.Transform);
        var badge = Rect("Badge", root.Transform, TopLeft, new Vector2(16f, -120f), new Vector2(170f, 56f));
        Image(badge, UiArt.Button(170, 56, 28), UiPalette.Coral);
        Text(Stretch("Caption", badge.Transform), BadgeText, 34f, UiPalette.Text);
        var track = Rect("Progress", root.Transform, Bottom, new Vector2(0f, 24f), new Vector2(480f, 16f));
        Image(track, UiArt.Button(480, 16, 8), UiPalette.NightDeep.WithAlpha(0.7f));
        var fill = Image(Stretch("Fill", track.Transform), UiArt.Button(480, 16, 8), UiPalette.Coral);
        // A filled image is revealed from one side as the amount goes from 0 to 1, so the bar's
        // round ends are not squeezed as scaling would do. It starts empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var keys = Text(Rect("Keys", root.Transform, Bottom, new Vector2(0f, 46f), new Vector2(480f, 30f)), "", 22f, UiPalette.TextMuted);
        overlay.root = root.GameObject;
        overlay.progress = fill;
        overlay.speedLabel = keys;
        // Only the child is hidden. The overlay component sits on the canvas object, which stays
        // active, so it can still run and show the child through its root field.
        root.GameObject.SetActive(false);

        var parts = new GameObject("Replays");
        parts.AddComponent<ReplayDirector>();
        parts.AddComponent<MatchRecorder>();
    }

    private static void AddButton(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, bool best)
    {
        var holder = Rect(caption, parent, anchor, position, size);
        var parts = Button("Button", holder.Transform, Middle, Vector2.Zero, size, UiPalette.Coral, caption, UiArt.PlayIcon(40), 30f);
        // The component sits on the holder and not on the button inside it, so it stays active
        // even if that button is switched off.
        var replay = holder.GameObject.AddComponent<ReplayButton>();
        replay.button = parts.Button;
        replay.best = best;
    }
}
