using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Settings;

/// <summary>
/// The settings over whatever is on screen: two volumes with a button down and up each, and one button for each
/// of mute, full screen, the frame cap (stepping through the caps), reduced motion and the frame-rate counter;
/// "reset progress" opens its confirmation. Every press changes the setting at once; the texts follow the
/// settings, also when they change elsewhere (F11). Back closes it and answers the caller once.
/// </summary>
public sealed class SettingsDialog : DialogBehaviour
{
    public Button? effectsDownButton;
    public Button? effectsUpButton;
    public Button? musicDownButton;
    public Button? musicUpButton;
    public Button? muteButton;
    public Button? fullScreenButton;
    public Button? frameCapButton;
    public Button? reducedMotionButton;
    public Button? frameRateButton;
    public Button? resetButton;
    public Button? backButton;

    public Label? effectsValue;
    public Image? effectsBar;
    public Label? musicValue;
    public Image? musicBar;
    public Label? muteText;
    public Label? fullScreenText;
    public Label? frameCapText;
    public Label? reducedMotionText;
    public Label? frameRateText;

    /// <summary>The colour of a switch that is on, and of one that is off.</summary>
    public Color onColor = Color.White;
    public Color offColor = Color.White;

    [NonSerialized] private Action? _onClosed;

    private static SettingsDialog? _instance;

    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    /// <summary>Opens the settings; <paramref name="onClosed"/> runs once when they close.</summary>
    public static void Show(Action? onClosed)
    {
        if (!_instance.IsAlive()) return;
        _instance._onClosed = onClosed;
        _instance.GameObject.SetActive(true);
    }

    /// <summary>Closes open settings as their back button does.</summary>
    public static void Hide()
    {
        if (IsShown) _instance!.Close();
    }

    public override void Init()
    {
        _instance = this;
        Listen(effectsDownButton, static () => GameSettings.EffectsVolume -= GameSettings.VolumeStep);
        Listen(effectsUpButton, static () => GameSettings.EffectsVolume += GameSettings.VolumeStep);
        Listen(musicDownButton, static () => GameSettings.MusicVolume -= GameSettings.VolumeStep);
        Listen(musicUpButton, static () => GameSettings.MusicVolume += GameSettings.VolumeStep);
        Listen(muteButton, static () => GameSettings.Muted = !GameSettings.Muted);
        Listen(fullScreenButton, static () => GameSettings.FullScreen = !GameSettings.FullScreen);
        Listen(frameCapButton, static () => GameSettings.FrameCap = GameSettings.Next(GameSettings.FrameCap));
        Listen(reducedMotionButton, static () => GameSettings.ReducedMotion = !GameSettings.ReducedMotion);
        Listen(frameRateButton, static () => GameSettings.ShowFrameRate = !GameSettings.ShowFrameRate);
        Listen(resetButton, static () => ResetProgressDialog.Show());
        Listen(backButton, Close);
    }

    protected override void OnEnable()
    {
        GameSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameSettings.Changed -= Refresh;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The caption of a frame cap as the screen shows it.</summary>
    public static string Caption(FrameCap cap) => cap switch
    {
        FrameCap.VSync => "VSYNC",
        FrameCap.Fps60 => "60 FPS",
        FrameCap.Fps120 => "120 FPS",
        _ => "UNCAPPED",
    };

    private static void Listen(Button? button, Action action)
    {
        if (button.IsAlive()) button.OnClick.AddListener(action);
    }

    private void Refresh()
    {
        ShowVolume(effectsValue, effectsBar, GameSettings.EffectsVolume);
        ShowVolume(musicValue, musicBar, GameSettings.MusicVolume);
        SetText(muteText, GameSettings.Muted ? "SOUND: OFF" : "SOUND: ON");
        SetText(fullScreenText, GameSettings.FullScreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF");
        SetText(frameCapText, "FRAME CAP: " + Caption(GameSettings.FrameCap));
        SetText(reducedMotionText, GameSettings.ReducedMotion ? "REDUCED MOTION: ON" : "REDUCED MOTION: OFF");
        SetText(frameRateText, GameSettings.ShowFrameRate ? "FPS COUNTER: ON" : "FPS COUNTER: OFF");
        ShowSwitch(muteButton, !GameSettings.Muted);
        ShowSwitch(fullScreenButton, GameSettings.FullScreen);
        ShowSwitch(reducedMotionButton, GameSettings.ReducedMotion);
        ShowSwitch(frameRateButton, GameSettings.ShowFrameRate);
    }

    private void ShowSwitch(Button? button, bool on)
    {
        if (button.IsAlive() && button.TargetGraphic is { } background) background.Color = on ? onColor : offColor;
    }

    private static void ShowVolume(Label? value, Image? bar, float volume)
    {
        SetText(value, FastIntToString.Convert((int)MathF.Round(volume * 100f)) + "%");
        if (bar.IsAlive()) bar.FillAmount = volume;
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive()) label.Text = text;
    }

    private void Close()
    {
        ResetProgressDialog.Hide();
        var onClosed = _onClosed;
        _onClosed = null;
        GameObject.SetActive(false);
        onClosed?.Invoke();
    }
}
