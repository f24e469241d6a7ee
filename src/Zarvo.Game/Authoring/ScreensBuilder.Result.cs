/*
 * Builds the result screen and two dialogs: pause and the offer to continue. Each builder makes a
 * root with its component, a backdrop and a card, fills the card, then assigns the controls to the
 * component's fields and sets up keyboard navigation. The result screen and the continue offer
 * also pass their buttons to FadeIn, which holds off presses for a moment; the pause dialog does
 * not. The cards animate in unscaled time, so they move even while the game is stopped.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

public static partial class ScreensBuilder
{
    public const string NewBestText = "NEW BEST!";

    /// <summary>Seconds of real time in which the end screens' buttons fade in and take no press.</summary>
    public const float EndScreenGraceTime = 0.6f;

    // Places on the result screen's card (the card in the middle of the screen, the rest inside it).
    public static readonly Vector2 ResultCardPosition = new(0f, 70f);
    public static readonly Vector2 ResultCardSize = new(440f, 560f);
    public static readonly Vector2 ResultScorePosition = new(0f, -76f);
    public static readonly Vector2 ResultScoreSize = new(400f, 130f);
    public static readonly Vector2 NewBestPosition = new(0f, -208f);
    public static readonly Vector2 NewBestSize = new(400f, 64f);
    /// <summary>
    /// The lower row ends at 34 + 84 = 118 from the card's bottom, so 24 units stay free under this
    /// button.
    /// </summary>
    public static readonly Vector2 RetryButtonPosition = new(0f, 142f);
    public static readonly Vector2 RetryButtonSize = new(360f, 104f);
    public static readonly Vector2 ResultHomeButtonPosition = new(-122f, 34f);
    public static readonly Vector2 ResultHomeButtonSize = new(132f, 84f);

    // Places on the continue offer's card.
    public static readonly Vector2 ContinueCardPosition = new(0f, 20f);
    public static readonly Vector2 ContinueCardSize = new(440f, 640f);
    /// <summary>
    /// Between the ring and the exit: the ring ends at 118 + 250 = 368 from the top, which is 272
    /// from the bottom of the 640 high card, and this button reaches from 150 to 250.
    /// </summary>
    public static readonly Vector2 ContinueVideoButtonPosition = new(0f, 150f);
    public static readonly Vector2 ContinueVideoButtonSize = new(360f, 100f);
    public static readonly Vector2 ContinueExitPosition = new(0f, 40f);
    public static readonly Vector2 ContinueExitSize = new(300f, 80f);

    /// <summary>
    /// The confetti is made by the caller beforehand, since it belongs to the scene and not to this
    /// canvas; the screen only keeps a reference to it.
    /// </summary>
    private static ResultScreen BuildResult(Transform canvas, ParticleSystem newBestVfx)
    {
        var root = ScreenRoot("ResultScreen", canvas);
        var screen = root.GameObject.AddComponent<ResultScreen>();
        // Light enough that the confetti behind it shows.
        Backdrop(root.Transform, UiPalette.NightDeep.WithAlpha(0.5f), blocks: false);

        var card = Card("Card", root.Transform, ResultCardPosition, ResultCardSize, AnimatorUpdateMode.UnscaledTime);
        var c = card.Transform;
        Text(Rect("Caption", c, Top, new Vector2(0f, -34f), new Vector2(400f, 40f)), "SCORE", 32f, UiPalette.TextMuted);
        var score = ShadowedText("Score", c, Top, ResultScorePosition, ResultScoreSize, "0", 120f, UiPalette.Text);
        // This widget gets the total label only. The shot label and the animator that the HUD's
        // score widget has are left unset here.
        score.Transform.Parent!.GameObject.AddComponent<ScoreWidget>()._scoreTextContainer = score;

        // Shares its place with the new best caption: 214 to 264 from the card's top against 208
        // to 272. Only one of the two can be read at a time, and the screen gets both labels.
        var bestLabel = ShadowedText("Best", c, Top, new Vector2(0f, -214f), new Vector2(400f, 50f), ResultScreen.BestScorePrefix + "0", 38f, UiPalette.TextMuted);
        var newBestRt = Rect("NewBest", c, Top, NewBestPosition, NewBestSize);
        var newBest = ShadowedText("Caption", newBestRt.Transform, Middle, Vector2.Zero, NewBestSize, NewBestText, 54f, UiPalette.Gold);
        // The pulse is on the rect around the caption, so the text and its shadow scale as one.
        Animate(newBestRt.GameObject, ScreensAnimations.Pulse(0.9f, 0.09f), AnimatorUpdateMode.UnscaledTime);

        var retry = Button("RetryButton", c, Bottom, RetryButtonPosition, RetryButtonSize,
            UiPalette.Orange, "PLAY AGAIN", UiArt.RetryIcon(56), 40f);
        Animate(retry.Button.GameObject, ScreensAnimations.Pulse(), AnimatorUpdateMode.UnscaledTime);
        var home = Button("HomeButton", c, Bottom, ResultHomeButtonPosition, ResultHomeButtonSize,
            UiPalette.PanelEdge, null, UiArt.HomeIcon(52));
        // Pairs with the home button to its left: that one spans -188 to -56 from the middle, this
        // one -36 to 188, so the row is centred with a gap of 20.
        var customize = Button("CustomizeButton", c, Bottom, new Vector2(76f, 34f), new Vector2(224f, 84f),
            UiPalette.Teal, "BALLS", UiArt.BallIcon(48), 32f);

        // This button and the two after it are children of the root, not the card, and take the
        // same place under it. If several were active, the last one built would cover the others,
        // so a new one here needs the same care.
        var rate = Button("RateUsButton", root.Transform, Bottom, new Vector2(0f, 96f), new Vector2(360f, 92f),
            UiPalette.Gold, "RATE US", UiArt.Star(52), 36f);
        // Dark label and icon, for contrast with the gold face. Both exist because a caption and
        // an icon were passed above.
        rate.Label!.Color = UiPalette.NightDeep;
        rate.Icon!.Color = UiPalette.OrangeDark;
        var rateUs = rate.Button.GameObject.AddComponent<RateUsButton>();
        rateUs.button = rate.Button;
        rateUs.storeLink = UiBuildSettings.RateUsLink;

        // Stars for a watched video; the rewarded-video widget on it does the asking.
        var video = Button("RewardedVideoButton", root.Transform, Bottom, new Vector2(0f, 96f), new Vector2(360f, 92f),
            UiPalette.Violet, "FREE STARS", UiArt.VideoIcon(52), 36f);
        var gift = Button("FreeGiftButton", root.Transform, Bottom, new Vector2(0f, 96f), new Vector2(360f, 92f),
            UiPalette.Teal, "FREE GIFT", UiArt.GiftIcon(52), 36f);

        screen.homescreenButton = home.Button;
        screen.retryButton = retry.Button;
        screen.customizeScreenButton = customize.Button;
        screen.rewardedVideoButton = video.Button;
        screen.rateUsButton = rate.Button;
        screen.freeGiftButton = gift.Button;
        screen.bestScoreLabel = bestLabel;
        screen.newBestLabel = newBest;
        screen.newBestVfx = newBestVfx;
        // HOME is the back button and PLAY AGAIN the default. The list also holds the three
        // buttons that share one place, so each can be reached by keyboard when it is the one
        // shown.
        Navigation(root.GameObject, home.Button, retry.Button, retry, home, customize, rate, video, gift);
        // Takes the same six buttons as the navigation; one left out would miss the grace time and
        // could be pressed at once.
        FadeIn(root.GameObject, retry, home, customize, rate, video, gift);
        return screen;
    }

    private static GameplayPauseDialog BuildPauseDialog(Transform canvas)
    {
        var root = ScreenRoot("GameplayPauseDialog", canvas);
        var dialog = root.GameObject.AddComponent<GameplayPauseDialog>();
        Backdrop(root.Transform, UiPalette.Backdrop, blocks: true);
        // The game stands at time scale 0 while this is up.
        var card = Card("Card", root.Transform, Vector2.Zero, new Vector2(400f, 430f), AnimatorUpdateMode.UnscaledTime);
        var c = card.Transform;
        ShadowedText("Title", c, Top, new Vector2(0f, -40f), new Vector2(360f, 70f), "PAUSED", 62f, UiPalette.Text);
        // Positions are from the card's middle: this button covers 50 to -50 and HOME -83 to -169,
        // a gap of 33.
        var resume = Button("ResumeButton", c, Middle, new Vector2(0f, 0f), new Vector2(320f, 100f),
            UiPalette.Orange, "RESUME", UiArt.PlayIcon(52), 40f);
        var home = Button("HomeButton", c, Middle, new Vector2(0f, -126f), new Vector2(320f, 86f),
            UiPalette.PanelEdge, "HOME", UiArt.HomeIcon(48), 36f);
        Text(Rect("Keys", c, Bottom, new Vector2(0f, 16f), new Vector2(360f, 28f)), "Esc resumes", 22f, UiPalette.TextMuted);
        dialog.resumeButton = resume.Button;
        dialog.homeButton = home.Button;
        // No back button is named, so the navigation has only RESUME as its default.
        Navigation(root.GameObject, null, resume.Button, resume, home);
        return dialog;
    }

    /// <summary>
    /// Only the two times come from the options; the countdown itself is run by the dialog, through
    /// the ring's fill.
    /// </summary>
    private static ContinueDialog BuildContinueDialog(Transform canvas, ScreensOptions options)
    {
        var root = ScreenRoot("ContinueDialog", canvas);
        var dialog = root.GameObject.AddComponent<ContinueDialog>();
        Backdrop(root.Transform, UiPalette.Backdrop, blocks: true);
        var card = Card("Card", root.Transform, ContinueCardPosition, ContinueCardSize, AnimatorUpdateMode.UnscaledTime);
        var c = card.Transform;
        ShadowedText("Title", c, Top, new Vector2(0f, -36f), new Vector2(400f, 64f), "CONTINUE?", 56f, UiPalette.Text);

        var ringRt = Rect("Countdown", c, Top, new Vector2(0f, -118f), new Vector2(250f, 250f));
        Image(Stretch("Track", ringRt.Transform), UiArt.Ring(250, 22), UiPalette.NightDeep.WithAlpha(0.8f));
        // Same art and size as the track, so the gold part lies exactly over it and uncovers it as
        // the fill shrinks.
        var ring = Image(Stretch("Time", ringRt.Transform), UiArt.Ring(250, 22), UiPalette.Gold);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        // The arc starts at the top and grows clockwise: a fill of 0.25 covers twelve to three
        // o'clock. With falling fill the free end moves back towards the top.
        ring.FillClockwise = true;
        // Has no picture yet; the dialog receives the image to set one. White leaves the picture's
        // colours as they are, and the kept aspect stops it from being stretched.
        var ball = Image(Rect("Ball", ringRt.Transform, Middle, Vector2.Zero, new Vector2(160f, 160f)), null, Color.White);
        ball.PreserveAspect = true;

        var video = Button("ShowVideoButton", c, Bottom, ContinueVideoButtonPosition, ContinueVideoButtonSize,
            UiPalette.Violet, "WATCH VIDEO", UiArt.VideoIcon(56), 36f);

        // A rect of its own around the button, so the dialog can show or hide the whole exit apart
        // from the button's own state.
        var exitRoot = Rect("Exit", c, Bottom, ContinueExitPosition, ContinueExitSize);
        var exit = Button("ExitButton", exitRoot.Transform, Middle, Vector2.Zero, new Vector2(300f, 76f),
            UiPalette.PanelEdge, "NO, THANKS", null, 32f);

        dialog.timeToDecision = options.ContinueTimes.Decision;
        dialog.timeToEnableExit = options.ContinueTimes.EnableExit;
        dialog.exitMessageRoot = exitRoot.GameObject;
        dialog.showVideoButton = video.Button;
        dialog.exitButton = exit.Button;
        dialog.progressIndicator = ring;
        dialog.ballImage = ball;
        // No back button here either; the video button is the default, so the keyboard focus does
        // not start on the exit.
        Navigation(root.GameObject, null, video.Button, video, exit);
        FadeIn(root.GameObject, video, exit);
        return dialog;
    }

    /// <summary>
    /// Adds the fade to the screen's root and gives it the plain buttons out of their parts. The
    /// game is played by tapping, so without the grace time a tap still meant for the ball could
    /// press a button that has just appeared.
    /// </summary>
    private static void FadeIn(GameObject on, params ButtonParts[] buttons)
    {
        var fade = on.AddComponent<ButtonsFadeIn>();
        fade.graceTime = EndScreenGraceTime;
        fade.buttons = [.. buttons.Select(static b => b.Button)];
    }
}
