/*
 * Builds the settings part of the interface into the active scene, on top of screens that already
 * exist. One entry method checks the scene, opens a load scope, and calls a private helper for
 * each piece, then returns the parts callers need. The dialog helpers lay out a card from fixed
 * offsets and hand its buttons and labels to the dialog component. Other helpers change what the
 * screens already hold: they grow the pause card, extend keyboard navigation and attach
 * device-dependent hints. They find their targets by object name, label text or animation name, so
 * those strings must agree with the code that made the screens.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Settings;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

/// <summary>The settings dialog, what leads to it and what it drives, as <see cref="SettingsBuilder"/> made them.</summary>
public sealed class SettingsScene
{
    public required SettingsDialog Dialog { get; init; }
    public required ResetProgressDialog ResetDialog { get; init; }
    public required Button HomeSettingsButton { get; init; }
    public required Button PauseSettingsButton { get; init; }
    public required FrameRateCounter FrameRate { get; init; }

    /// <summary>
    /// Makes a new array on each read, so changing the returned array does not change the scene's
    /// dialogs.
    /// </summary>
    public DialogBehaviour[] Dialogs => [Dialog, ResetDialog];
}

/// <summary>
/// Builds the settings: the loader first (so the settings are read before anything else starts), the settings
/// dialog and the reset confirmation on the dialog canvas, a gear button on the home screen and a settings button
/// in the pause dialog, the frame-rate counter, the control hints that follow the device in use, and the hold on
/// the screens' idle loops for reduced motion. Build it after the screens and everything with idle loops.
/// </summary>
public static class SettingsBuilder
{
    public const int FrameRateSortingOrder = 90;

    /// <summary>
    /// The height must hold the whole column: the reset button ends about 730 below the top, and
    /// the back button's upper edge lies at 860 - 26 - 76 = 758. Another toggle of 70 would not fit
    /// without a taller card.
    /// </summary>
    public static readonly Vector2 CardSize = new(500f, 860f);
    public static readonly Vector2 GearPosition = new(18f, -22f);
    public static readonly Vector2 GearSize = new(72f, 72f);

    // The pause dialog's card grows to take the settings button under its other two.
    private const float PauseCardGrowth = 180f;

    private const float RowWidth = 420f;
    private const float ToggleHeight = 62f;
    /// <summary>
    /// Leaves 70 - 62 = 8 units between one toggle and the next.
    /// </summary>
    private const float ToggleStep = 70f;

    /// <summary>
    /// Call once for a given set of screens: a second call would grow the pause card again and add
    /// a second settings button to the home screen and the pause dialog.
    /// </summary>
    public static SettingsScene Build(ScreensScene screens)
    {
        // Checked before anything is created, so a missing scene leaves no half-built objects
        // behind.
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        // The return stands inside the scope, so loading ends only after the references below have
        // been assigned and the result is filled.
        using (scene.BeginLoad())
        {
            var loader = new GameObject("Settings");
            loader.AddComponent<SettingsLoader>();

            var dialog = BuildDialog(screens.DialogCanvas.Transform);
            var reset = BuildResetDialog(screens.DialogCanvas.Transform);
            var gear = AddHomeButton(screens.Home);
            var pauseButton = AddPauseButton(screens.Pause);
            var frameRate = BuildFrameRateCounter();
            AddControlHints(screens);
            // Comes last because it searches the scene as it stands now. It shares the loader's
            // object instead of making its own.
            HoldIdleLoops(loader, scene);
            return new SettingsScene
            {
                Dialog = dialog,
                ResetDialog = reset,
                HomeSettingsButton = gear,
                PauseSettingsButton = pauseButton,
                FrameRate = frameRate,
            };
        }
    }

    /// <summary>
    /// Adds the component first, builds the rows from top to bottom, then hands over the controls.
    /// </summary>
    private static SettingsDialog BuildDialog(Transform canvas)
    {
        var root = ScreensBuilder.ScreenRoot("SettingsDialog", canvas);
        var dialog = root.GameObject.AddComponent<SettingsDialog>();
        ScreensBuilder.Backdrop(root.Transform, UiPalette.Backdrop, blocks: true);
        // Opened from the pause dialog too, where the game stands at time scale 0.
        var card = ScreensBuilder.Card("Card", root.Transform, Vector2.Zero, CardSize, AnimatorUpdateMode.UnscaledTime);
        var c = card.Transform;
        ShadowedText("Title", c, Top, new Vector2(0f, -26f), new Vector2(440f, 64f), "SETTINGS", 56f, UiPalette.Text);

        var effects = VolumeRow("Effects", c, -100f, "EFFECTS");
        var music = VolumeRow("Music", c, -204f, "MUSIC");

        // A running offset from the card's top that each toggle uses and then lowers. The five
        // toggles land at -310, -380, -450, -520 and -590, so the order of the calls is the order
        // on the card.
        var y = -310f;
        var mute = Toggle("MuteButton", c, ref y);
        var fullScreen = Toggle("FullScreenButton", c, ref y);
        var frameCap = Toggle("FrameCapButton", c, ref y);
        var reduced = Toggle("ReducedMotionButton", c, ref y);
        var frameRate = Toggle("FrameRateButton", c, ref y);
        // After the toggles y is -660, and the extra 8 puts this button at -668. The gap above it
        // is thus 16 rather than 8, which sets it apart from the toggles.
        var reset = Button("ResetButton", c, Top, new Vector2(0f, y - 8f), new Vector2(RowWidth, ToggleHeight),
            UiPalette.Coral, "RESET PROGRESS", null, 28f);
        var back = Button("BackButton", c, Bottom, new Vector2(0f, 26f), new Vector2(260f, 76f),
            UiPalette.Orange, "BACK", null, 36f);

        dialog.effectsDownButton = effects.Down.Button;
        dialog.effectsUpButton = effects.Up.Button;
        dialog.effectsValue = effects.Value;
        dialog.effectsBar = effects.Bar;
        dialog.musicDownButton = music.Down.Button;
        dialog.musicUpButton = music.Up.Button;
        dialog.musicValue = music.Value;
        dialog.musicBar = music.Bar;
        dialog.muteButton = mute.Button;
        dialog.muteText = mute.Label;
        dialog.fullScreenButton = fullScreen.Button;
        dialog.fullScreenText = fullScreen.Label;
        dialog.frameCapButton = frameCap.Button;
        dialog.frameCapText = frameCap.Label;
        dialog.reducedMotionButton = reduced.Button;
        dialog.reducedMotionText = reduced.Label;
        dialog.frameRateButton = frameRate.Button;
        dialog.frameRateText = frameRate.Label;
        dialog.resetButton = reset.Button;
        dialog.backButton = back.Button;
        dialog.onColor = UiPalette.Teal;
        dialog.offColor = UiPalette.PanelEdge;
        // The list runs in the order of the layout, so it needs changing together with the rows.
        // It takes whole button parts, while the dialog's fields above take just the button.
        ScreensBuilder.Navigation(root.GameObject, back.Button, back.Button,
            effects.Down, effects.Up, music.Down, music.Up, mute, fullScreen, frameCap, reduced, frameRate, reset, back);
        return dialog;
    }

    private readonly record struct VolumeParts(ButtonParts Down, ButtonParts Up, Label Value, Image Bar);

    // A caption and its value above a bar, with the minus and plus buttons side by side at its right end (so the
    // arrows step between them along the row).
    private static VolumeParts VolumeRow(string name, Transform card, float top, string caption)
    {
        const float ButtonWidth = 64f;
        const float Gap = 12f;
        var row = Rect(name, card, Top, new Vector2(0f, top), new Vector2(RowWidth, 96f));
        var r = row.Transform;
        Text(Rect("Caption", r, TopLeft, Vector2.Zero, new Vector2(260f, 34f)), caption, 28f, UiPalette.TextMuted, Alignment.MiddleLeft);
        var value = Text(Rect("Value", r, TopRight, Vector2.Zero, new Vector2(140f, 34f)), "", 28f, UiPalette.Text, Alignment.MiddleRight);
        var corner = new Vector2(1f, 0f);
        var down = Button("DownButton", r, corner, new Vector2(-(ButtonWidth + Gap), 0f), new Vector2(ButtonWidth, 56f), UiPalette.PanelEdge, "-", null, 40f);
        var up = Button("UpButton", r, corner, Vector2.Zero, new Vector2(ButtonWidth, 56f), UiPalette.PanelEdge, "+", null, 40f);
        // What the row has left after two buttons and two gaps: 420 - 128 - 24 = 268. One gap
        // parts the bar from the minus button, the other parts the two buttons.
        var barWidth = (int)(RowWidth - 2 * ButtonWidth - 2 * Gap);
        // Raised by 16 so that the bar, 24 high, has its middle at 28, level with the middle of
        // the buttons, which are 56 high.
        var barRt = Rect("Bar", r, Vector2.Zero, new Vector2(0f, 16f), new Vector2(barWidth, 24f));
        Image(Stretch("Track", barRt.Transform), UiArt.Panel(barWidth, 24, 12), UiPalette.NightDeep.WithAlpha(0.7f));
        var bar = Image(Stretch("Level", barRt.Transform), UiArt.Panel(barWidth, 24, 12), UiPalette.Teal);
        // The level covers the same area as the track and is revealed from the left, so a partial
        // level cuts the picture instead of squeezing its rounded ends.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        return new VolumeParts(down, up, value, bar);
    }

    /// <summary>
    /// The label starts empty and goes to the dialog with the button. The caller's y moves down one
    /// step after the button is placed, ready for the next row.
    /// </summary>
    private static ButtonParts Toggle(string name, Transform card, ref float y)
    {
        var parts = Button(name, card, Top, new Vector2(0f, y), new Vector2(RowWidth, ToggleHeight), UiPalette.Teal, "", null, 28f);
        y -= ToggleStep;
        return parts;
    }

    private static ResetProgressDialog BuildResetDialog(Transform canvas)
    {
        var root = ScreensBuilder.ScreenRoot("ResetProgressDialog", canvas);
        var dialog = root.GameObject.AddComponent<ResetProgressDialog>();
        ScreensBuilder.Backdrop(root.Transform, UiPalette.Backdrop, blocks: true);
        var card = ScreensBuilder.Card("Card", root.Transform, Vector2.Zero, new Vector2(480f, 470f), AnimatorUpdateMode.UnscaledTime);
        var c = card.Transform;
        ShadowedText("Title", c, Top, new Vector2(0f, -30f), new Vector2(440f, 60f), "RESET PROGRESS?", 48f, UiPalette.Coral);
        // Starts with the dialog's own question; the label is also handed to the dialog below.
        // Wrapping keeps longer text within the 420 width.
        var message = Text(Rect("Message", c, Top, new Vector2(0f, -104f), new Vector2(420f, 150f)), ResetProgressDialog.Question, 26f, UiPalette.Text);
        message.WordWrap = true;
        var confirm = Button("ConfirmButton", c, Bottom, new Vector2(0f, 118f), new Vector2(360f, 76f),
            UiPalette.Coral, "YES, RESET", null, 32f);
        var keep = Button("KeepButton", c, Bottom, new Vector2(0f, 28f), new Vector2(360f, 76f),
            UiPalette.Teal, "NO, KEEP IT", null, 32f);
        dialog.confirmButton = confirm.Button;
        dialog.keepButton = keep.Button;
        dialog.message = message;
        // Keeping is what a stray press does.
        ScreensBuilder.Navigation(root.GameObject, keep.Button, keep.Button, confirm, keep);
        return dialog;
    }

    // Beside the home screen's quit button where it has one (the room left for it there), else in the top left corner.
    private static Button AddHomeButton(HomeScreen home)
    {
        // A missing or renamed quit button is no error here; the gear then goes to the corner.
        var quit = home.Transform.Find("QuitButton")?.GetComponent<RectTransform>();
        // Beside a quit button the gear is a square as high as that button, 12 units past its
        // width: one at x = 18, 100 wide and 72 high, gives x = 130 and a size of 72 by 72. This
        // takes the quit button to be anchored to a point, since a stretched one's size delta is
        // not its size.
        var (anchor, position, size) = quit is null
            ? (TopLeft, GearPosition, GearSize)
            : (quit.AnchorMin, quit.AnchoredPosition + new Vector2(quit.SizeDelta.X + 12f, 0f), new Vector2(quit.SizeDelta.Y, quit.SizeDelta.Y));
        var gear = Button("SettingsButton", home.Transform, anchor, position, size,
            UiPalette.Panel.WithAlpha(0.9f), null, UiArt.GearIcon(44));
        // The gear opens the dialog by itself, whereas the pause dialog is given its button as a
        // field.
        gear.Button.OnClick.AddListener(static () => SettingsDialog.Show(null));
        AddToNavigation(home.GameObject, gear);
        return gear.Button;
    }

    private static Button AddPauseButton(GameplayPauseDialog pause)
    {
        // Unlike the home screen's quit button, the card is required, so its absence stops the
        // build.
        var card = pause.Transform.Find("Card")?.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("The pause dialog has no card to put the settings button on.");
        card.SizeDelta += new Vector2(0f, PauseCardGrowth);
        var settings = Button("SettingsButton", card.Transform, Middle, new Vector2(0f, -220f), new Vector2(320f, 70f),
            UiPalette.Teal, "SETTINGS", UiArt.GearIcon(44), 32f);
        pause.settingsButton = settings.Button;
        AddToNavigation(pause.GameObject, settings);
        return settings.Button;
    }

    /// <summary>
    /// Appends to both arrays together, so a button and its focus mark keep the same index. The new
    /// button comes last in the order. The screen must already have its navigation.
    /// </summary>
    private static void AddToNavigation(GameObject on, ButtonParts button)
    {
        var nav = on.GetComponent<KeyboardNavigation>() ?? throw new InvalidOperationException($"'{on.Name}' has no keyboard navigation.");
        nav.buttons = [.. nav.buttons, button.Button];
        nav.focusMarks = [.. nav.focusMarks, button.FocusMark];
    }

    // Over everything, a small tab at the middle of the top edge: the one place no screen puts anything.
    private static FrameRateCounter BuildFrameRateCounter()
    {
        var canvas = new GameObject("FrameRate").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        canvas.SortingOrder = FrameRateSortingOrder;
        var rt = Rect("Counter", canvas.Transform, Top, new Vector2(0f, -2f), new Vector2(96f, 26f));
        Image(rt, UiArt.SlicedPanel(12), UiPalette.NightDeep.WithAlpha(0.7f));
        var label = Text(Rect("Rate", rt.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(44f, 24f)), "--", 20f, UiPalette.Gold, Alignment.MiddleRight);
        Text(Rect("Unit", rt.Transform, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(36f, 24f)), "FPS", 16f, UiPalette.TextMuted, Alignment.MiddleRight);
        // The counter sits on the canvas object and switches only the tab beneath it, so hiding
        // the tab does not deactivate the counter's own object. The tab starts hidden.
        var counter = canvas.GameObject.AddComponent<FrameRateCounter>();
        counter.label = label;
        counter.shown = rt.GameObject;
        rt.GameObject.SetActive(false);
        return counter;
    }

    /// <summary>
    /// The keyboard texts must equal the screens' labels character for character, double spaces
    /// included. Rewording one on a screen means changing it here too.
    /// </summary>
    private static void AddControlHints(ScreensScene screens)
    {
        Hint(screens.Home.Transform, "click, Space or Enter to jump  -  Esc pauses", "press A to jump  -  Start pauses");
        Hint(screens.Hint.Transform, "click, Space or Enter", "press A");
        Hint(screens.Pause.Transform, "Esc resumes", "B or Start resumes");
    }

    // The hint is found by its keyboard text, wherever the screen's layout put it; its shadow copies the text.
    private static void Hint(Transform under, string keyboard, string gamepad)
    {
        // Inactive objects count, as a screen or dialog may be hidden while it is built. The
        // result can hold several labels, such as a text and its shadow, and they change together.
        var labels = under.GameObject.GetComponentsInChildren<Label>(includeInactive: true).Where(l => l.Text == keyboard).ToArray();
        if (labels.Length == 0)
        {
            Log.Warning($"'{under.Name}' shows no hint '{keyboard}'; its hint stays as it is whatever the device");
            return;
        }
        var hint = under.GameObject.AddComponent<ControlHint>();
        hint.labels = labels;
        hint.keyboardText = keyboard;
        hint.gamepadText = gamepad;
    }

    // The idle loops the screens author (buttons that breathe, a title that floats) rest while reduced motion is on.
    private static void HoldIdleLoops(GameObject on, Scene scene)
    {
        var loops = new List<Animator>();
        foreach (var root in scene.RootObjects)
        {
            foreach (var animator in root.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                if (animator.Controller?.Name is "Pulse" or "Float") loops.Add(animator);
            }
        }
        on.AddComponent<MotionDamper>().loops = [.. loops];
    }
}
