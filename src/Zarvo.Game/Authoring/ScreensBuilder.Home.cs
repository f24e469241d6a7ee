/*
 * Builds the home screen and the dialog that asks before quitting. BuildHome lays out the title,
 * best score, star pill and buttons, hands the buttons to the HomeScreen component, and returns it
 * with three empty slots that Build passes on in the ScreensScene for content added later.
 * BuildQuitDialog makes a modal card on the dialog canvas. Both end by wiring keyboard navigation,
 * which needs the finished buttons. What a press does is decided in the screen and dialog
 * components, not here.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

public static partial class ScreensBuilder
{
    // Places on the home screen (anchored as built below), named for the tests that look at the real window.
    public static readonly Vector2 TitlePosition = new(0f, -76f);
    public static readonly Vector2 TitleSize = new(520f, 170f);
    /// <summary>
    /// Measured up from the bottom: BALLS ends at 168 + 84 = 252, so 18 units stay free below PLAY.
    /// </summary>
    public static readonly Vector2 PlayButtonPosition = new(0f, 270f);
    public static readonly Vector2 PlayButtonSize = new(340f, 112f);
    public static readonly Vector2 CustomizeButtonPosition = new(0f, 168f);
    public static readonly Vector2 CustomizeButtonSize = new(280f, 84f);

    public static readonly Vector2 QuitButtonPosition = new(18f, 48f);
    public static readonly Vector2 QuitButtonSize = new(120f, 62f);

    /// <summary>The selected ball hangs under the best score, clear of it at the top of its bob.</summary>
    public static readonly Vector2 SelectedBallPosition = new(0f, -344f);

    private readonly record struct HomeParts(HomeScreen Screen, RectTransform SelectedBallSlot, RectTransform TeaserSlot, RectTransform FreeGiftSlot);

    /// <summary>
    /// STAY is passed as the back button and QUIT as the default one, which is what the key hint on
    /// the card promises; change the hint and the navigation together.
    /// </summary>
    private static QuitDialog BuildQuitDialog(Transform canvas)
    {
        var root = ScreenRoot("QuitDialog", canvas);
        var dialog = root.GameObject.AddComponent<QuitDialog>();
        Backdrop(root.Transform, UiPalette.Backdrop, blocks: true);
        // The card animates in unscaled time, so it still appears if the game's time scale is 0.
        var card = Card("Card", root.Transform, Vector2.Zero, new Vector2(400f, 380f), AnimatorUpdateMode.UnscaledTime);
        var c = card.Transform;
        ShadowedText("Title", c, Top, new Vector2(0f, -40f), new Vector2(360f, 64f), "QUIT ZARVO?", 48f, UiPalette.Text);
        var quit = Button("QuitButton", c, Middle, new Vector2(0f, 6f), new Vector2(300f, 92f), UiPalette.Orange, "QUIT", null, 38f);
        var stay = Button("StayButton", c, Middle, new Vector2(0f, -104f), new Vector2(300f, 80f), UiPalette.PanelEdge, "STAY", null, 34f);
        Text(Rect("Keys", c, Bottom, new Vector2(0f, 14f), new Vector2(360f, 28f)), "Enter quits  -  Esc stays", 22f, UiPalette.TextMuted);
        dialog.quitButton = quit.Button;
        dialog.stayButton = stay.Button;
        // Enter confirms: the focus starts on QUIT.
        Navigation(root.GameObject, stay.Button, quit.Button, quit, stay);
        return dialog;
    }

    private static HomeParts BuildHome(Transform canvas)
    {
        var root = ScreenRoot("HomeScreen", canvas);
        var screen = root.GameObject.AddComponent<HomeScreen>();
        // Only dims the field behind; it takes no presses, unlike the backdrop of a dialog.
        Backdrop(root.Transform, UiPalette.NightDeep.WithAlpha(0.55f), blocks: false);

        var titleRt = Rect("Title", root.Transform, Top, TitlePosition, TitleSize);
        ShadowedText("Word", titleRt.Transform, Middle, Vector2.Zero, TitleSize, "ZARVO", 150f, UiPalette.Orange);
        // The animator is on the title's outer rect, so the word moves together with its shadow,
        // while the tagline, a child of the root, stays still.
        Animate(titleRt.GameObject, ScreensAnimations.Float());
        ShadowedText("Tagline", root.Transform, Top, new Vector2(0f, -246f), new Vector2(460f, 40f), "ARCADE HOOPS", 30f, UiPalette.Gold);

        var best = ShadowedText("Best", root.Transform, Top, new Vector2(0f, -288f), new Vector2(400f, 44f), "", 34f, UiPalette.Text);
        best.GameObject.Transform.Parent!.GameObject.AddComponent<BestScoreWidget>().message = best;
        StarPill(root.Transform);

        // The slots are bare rects that fix place and size only; nothing is drawn in them here.
        // This one starts at 344, 12 units below the best score, which ends at 288 + 44 = 332.
        var selectedBall = Rect("SelectedBallSlot", root.Transform, Top, SelectedBallPosition, new Vector2(150f, 150f));
        var teaser = Rect("TeaserSlot", root.Transform, Vector2.Zero, new Vector2(18f, 46f), new Vector2(110f, 110f));
        // Anchored to the bottom right corner, hence the negative x. It ends at 40 + 120 = 160
        // from the bottom, 8 units under BALLS, whose right end reaches over it on a 540 wide
        // screen.
        var gift = Rect("FreeGiftSlot", root.Transform, new Vector2(1f, 0f), new Vector2(-12f, 40f), new Vector2(150f, 120f));

        var play = Button("PlayButton", root.Transform, Bottom, PlayButtonPosition, PlayButtonSize,
            UiPalette.Orange, "PLAY", UiArt.PlayIcon(60), 50f);
        // Animates the button's own object, so its icon and label pulse with it.
        Animate(play.Button.GameObject, ScreensAnimations.Pulse());
        var customize = Button("CustomizeButton", root.Transform, Bottom, CustomizeButtonPosition, CustomizeButtonSize,
            UiPalette.Teal, "BALLS", UiArt.BallIcon(52), 34f);
        ShadowedText("Keys", root.Transform, Bottom, new Vector2(0f, 8f), new Vector2(500f, 28f),
            "click, Space or Enter to jump  -  Esc pauses", 20f, UiPalette.TextMuted);

        // Bottom left; the room right of it (x 150 to 240 from the left edge) is kept for one more small button.
        var quit = Button("QuitButton", root.Transform, Vector2.Zero, QuitButtonPosition, QuitButtonSize,
            UiPalette.PanelEdge, "QUIT", null, 26f);

        screen.tapToDunkButton = play.Button;
        screen.customizeButton = customize.Button;
        screen.quitButton = quit.Button;
        // Escape on the home screen asks to quit.
        var nav = Navigation(root.GameObject, quit.Button, play.Button, play, customize, quit);
        // The gift widget comes later, into its slot.
        nav.moreButtonsUnder = gift.Transform;
        // Made after the buttons, so that it lies over them and not behind.
        nav.focusRing = FocusRing(root.Transform);
        return new HomeParts(screen, selectedBall, teaser, gift);
    }
}
