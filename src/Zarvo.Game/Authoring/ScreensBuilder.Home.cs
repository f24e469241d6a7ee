using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

public static partial class ScreensBuilder
{
    // Places on the home screen (anchored as built below), named for the tests that look at the real window.
    public static readonly Vector2 TitlePosition = new(0f, -120f);
    public static readonly Vector2 TitleSize = new(520f, 170f);
    public static readonly Vector2 PlayButtonPosition = new(0f, 300f);
    public static readonly Vector2 PlayButtonSize = new(340f, 112f);
    public static readonly Vector2 CustomizeButtonPosition = new(0f, 184f);
    public static readonly Vector2 CustomizeButtonSize = new(280f, 84f);

    private readonly record struct HomeParts(HomeScreen Screen, RectTransform SelectedBallSlot, RectTransform TeaserSlot, RectTransform FreeGiftSlot);

    private static HomeParts BuildHome(Transform canvas)
    {
        var root = ScreenRoot("HomeScreen", canvas);
        var screen = root.GameObject.AddComponent<HomeScreen>();
        Backdrop(root.Transform, UiPalette.NightDeep.WithAlpha(0.55f), blocks: false);

        var titleRt = Rect("Title", root.Transform, Top, TitlePosition, TitleSize);
        ShadowedText("Word", titleRt.Transform, Middle, Vector2.Zero, TitleSize, "ZARVO", 150f, UiPalette.Orange);
        Animate(titleRt.GameObject, ScreensAnimations.Float());
        ShadowedText("Tagline", root.Transform, Top, new Vector2(0f, -292f), new Vector2(460f, 40f), "ARCADE HOOPS", 30f, UiPalette.Gold);

        var best = ShadowedText("Best", root.Transform, Top, new Vector2(0f, -340f), new Vector2(400f, 48f), "", 36f, UiPalette.Text);
        best.GameObject.Transform.Parent!.GameObject.AddComponent<BestScoreWidget>().message = best;
        StarPill(root.Transform);

        var selectedBall = Rect("SelectedBallSlot", root.Transform, Middle, new Vector2(0f, 42f), new Vector2(170f, 170f));
        var teaser = Rect("TeaserSlot", root.Transform, Vector2.Zero, new Vector2(18f, 50f), new Vector2(170f, 130f));
        var gift = Rect("FreeGiftSlot", root.Transform, new Vector2(1f, 0f), new Vector2(-18f, 50f), new Vector2(170f, 130f));

        var play = Button("PlayButton", root.Transform, Bottom, PlayButtonPosition, PlayButtonSize,
            UiPalette.Orange, "PLAY", UiArt.PlayIcon(60), 50f);
        Animate(play.Button.GameObject, ScreensAnimations.Pulse());
        var customize = Button("CustomizeButton", root.Transform, Bottom, CustomizeButtonPosition, CustomizeButtonSize,
            UiPalette.Teal, "BALLS", UiArt.BallIcon(52), 34f);
        ShadowedText("Keys", root.Transform, Bottom, new Vector2(0f, 12f), new Vector2(500f, 30f),
            "click, Space or Enter to jump  -  Esc pauses", 21f, UiPalette.TextMuted);

        screen.tapToDunkButton = play.Button;
        screen.customizeButton = customize.Button;
        Navigation(root.GameObject, null, play.Button, play, customize);
        return new HomeParts(screen, selectedBall, teaser, gift);
    }
}
