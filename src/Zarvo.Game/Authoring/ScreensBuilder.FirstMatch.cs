using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

public static partial class ScreensBuilder
{
    public static readonly string[] FirstMatchSteps =
    [
        "TAP TO HOP\n<size=60%>the ball hops the way the arrow points</size>",
        "SCORE A BASKET\n<size=60%>drop the ball through the ring from above</size>",
        "NOW THE CLOCK RUNS\n<size=60%>score again before the bar runs out</size>",
    ];

    public static readonly Vector2 CoachPosition = new(0f, 250f);
    public static readonly Vector2 CoachSize = new(460f, 200f);

    /// <summary>
    /// The guided first match: the match's own score, timer bar, combo and banner, and the coach card with the
    /// step and the arrow of the ball's travel. The first screen of a new player in test group A.
    /// </summary>
    public static FirstMatchScreen BuildFirstMatch(ScreensScene screens)
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        using (scene.BeginLoad())
        {
            var root = ScreenRoot("FirstMatchScreen", screens.ScreensCanvas.Transform);
            var screen = root.GameObject.AddComponent<FirstMatchScreen>();
            BuildScore(root.Transform);
            BuildShotTimerBar(root.Transform);
            BuildCombo(root.Transform);
            // The banner is the match's: "PERFECT" and "TIME IS OUT" show here as on the gameplay screen. It is a
            // singleton like the gameplay screen's, so it lies inactive until this screen shows it.
            var banner = BannerBuilder.Build(root.Transform);
            banner.GameObject.SetActive(false);

            var coachRt = Rect("Coach", root.Transform, Bottom, CoachPosition, CoachSize);
            Image(coachRt, UiArt.SlicedPanel(36), UiPalette.Panel.WithAlpha(0.85f));
            var step = Text(Rect("Step", coachRt.Transform, Top, new Vector2(0f, -18f), new Vector2(420f, 120f)), "", 40f, UiPalette.Text);
            step.RaycastTarget = false;
            var progress = Text(Rect("Progress", coachRt.Transform, Bottom, new Vector2(0f, 12f), new Vector2(420f, 30f)), "", 22f, UiPalette.TextMuted);
            progress.RaycastTarget = false;
            var arrow = Rect("Arrow", root.Transform, Bottom, new Vector2(0f, 470f), new Vector2(110f, 110f));
            Image(arrow, UiArt.PlayIcon(110), UiPalette.Gold);
            Animate(arrow.GameObject, ScreensAnimations.Pulse(0.8f, 0.12f));

            screen.banner = banner.GameObject;
            screen.coach = coachRt.GameObject;
            screen.stepLabel = step;
            screen.progressLabel = progress;
            screen.directionArrow = arrow;
            screen.stepTexts = [.. FirstMatchSteps];
            return screen;
        }
    }
}
