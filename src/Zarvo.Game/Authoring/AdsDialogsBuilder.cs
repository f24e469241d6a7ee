/*
 * Assembles two modal dialogs in code and returns them to be registered with the screen manager.
 * Build needs an active scene; it opens a load and calls one private method per dialog, each
 * stacking a backdrop, a card and the card's contents in creation order, so later objects draw
 * over earlier ones. The notice gets buttons and keyboard navigation, while the cover has no
 * button and goes away only when code hides it.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Frame;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The two rewarded-video dialogs on the dialog canvas, above the in-match dialogs: the wait cover and the
/// no-video notice.
/// </summary>
public static class AdsDialogsBuilder
{
    public const string WaitText = "LOOKING FOR A VIDEO...";
    public const string NoVideoTitle = "NO VIDEO";
    public const string NoVideoText = "There is no video to watch right now.\nPlease try again later.";

    /// <summary>The dialogs, for the screen manager.</summary>
    public static DialogBehaviour[] Build(ScreensScene screens)
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        // Stays open until the method returns, so the creation steps of the added components wait
        // until fields such as the notice's buttons are set.
        using var loading = scene.BeginLoad();
        var canvas = screens.DialogCanvas.Transform;
        var noVideo = BuildNoVideo(canvas);
        // Last, so it covers every other dialog.
        var wait = BuildWait(canvas);
        return [noVideo, wait];
    }

    private static WaitForVideoDialog BuildWait(Transform canvas)
    {
        var root = Stretch("WaitForVideoDialog", canvas);
        var dialog = root.GameObject.AddComponent<WaitForVideoDialog>();
        // Stretched over the whole canvas and taking raycasts, so presses do not reach the screen
        // or dialogs beneath.
        Image(Stretch("Backdrop", root.Transform), null, UiPalette.Backdrop, raycast: true);
        // On a card of its own: the dialog it covers does not show through its text.
        var card = Rect("Card", root.Transform, Middle, Vector2.Zero, new Vector2(460f, 260f));
        Image(card, UiArt.SlicedPanel(36), UiPalette.Panel, raycast: true);
        Image(Stretch("Edge", card.Transform), UiArt.SlicedOutline(36, 3), UiPalette.PanelEdge);
        // Offsets count from the card's centre: the icon spans -20 to 100 and the text -95 to -45,
        // which leaves 25 between them inside the card's 130 either way.
        var iconRt = Rect("Icon", card.Transform, Middle, new Vector2(0f, 40f), new Vector2(120f, 120f));
        Image(iconRt, UiArt.VideoIcon(120), UiPalette.Text);
        // Runs on real time: the game may stand at time scale 0 under the cover.
        var animator = iconRt.GameObject.AddComponent<Animator>();
        animator.Controller = ScreensAnimations.Pulse(0.9f, 0.12f);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Text(Rect("Text", card.Transform, Middle, new Vector2(0f, -70f), new Vector2(420f, 50f)), WaitText, 30f, UiPalette.Text);
        return dialog;
    }

    private static NoVideoDialog BuildNoVideo(Transform canvas)
    {
        var root = Stretch("NoVideoDialog", canvas);
        var dialog = root.GameObject.AddComponent<NoVideoDialog>();
        Image(Stretch("Backdrop", root.Transform), null, UiPalette.Backdrop, raycast: true);
        var size = new Vector2(420f, 420f);
        var card = Rect("Card", root.Transform, Middle, Vector2.Zero, size);
        Image(card, UiArt.SlicedPanel(36), UiPalette.Panel, raycast: true);
        Image(Stretch("Edge", card.Transform), UiArt.SlicedOutline(36, 3), UiPalette.PanelEdge);
        var appear = card.GameObject.AddComponent<Animator>();
        appear.Controller = ScreensAnimations.Appear();
        // Unscaled, so the card still appears while the game stands at time scale 0.
        appear.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var c = card.Transform;
        ShadowedText("Title", c, Top, new Vector2(0f, -36f), new Vector2(360f, 64f), NoVideoTitle, 54f, UiPalette.Text);
        // Measured from the card's centre, the message fills -41 to 89, between the title's lower
        // edge at 110 and the OK button's upper edge at -86; a taller box soon meets the title.
        var message = Text(Rect("Message", c, Middle, new Vector2(0f, 24f), new Vector2(360f, 130f)), NoVideoText, 27f, UiPalette.TextMuted);
        message.WordWrap = true;
        var ok = Button("OkButton", c, Bottom, new Vector2(0f, 34f), new Vector2(300f, 90f), UiPalette.Orange, "OK", null, 40f);
        var exit = Button("ExitButton", c, TopRight, new Vector2(-14f, -14f), new Vector2(64f, 64f), UiPalette.PanelEdge, "X", null, 32f);
        dialog.okButton = ok.Button;
        dialog.exitButton = exit.Button;
        var nav = root.GameObject.AddComponent<UI.KeyboardNavigation>();
        // Buttons and focus marks are listed in the same order, so a button and its mark share an
        // index; a new button needs its mark at the same place.
        nav.buttons = [ok.Button, exit.Button];
        nav.focusMarks = [ok.FocusMark, exit.FocusMark];
        nav.defaultButton = ok.Button;
        nav.backButton = exit.Button;
        return dialog;
    }
}
