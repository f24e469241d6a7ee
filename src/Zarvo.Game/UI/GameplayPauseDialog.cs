using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Settings;

namespace Zarvo.Game.UI;

/// <summary>
/// The pause dialog over a match: resume, or leave for the home screen. Answers its caller once per opening:
/// true = resume, false = leave.
/// </summary>
public sealed class GameplayPauseDialog : DialogBehaviour
{
    public Button? homeButton;
    public Button? resumeButton;

    /// <summary>Opens the settings in place of this dialog, which comes back when they close.</summary>
    public Button? settingsButton;

    [NonSerialized] private Action<bool>? _onExit;

    private static GameplayPauseDialog? _instance;

    /// <summary>The dialog is open.</summary>
    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    /// <summary>Opens the dialog; nothing happens before the screen manager has set it up.</summary>
    public static void Show(Action<bool>? onExit)
    {
        if (!_instance.IsAlive()) return;
        _instance._onExit = onExit;
        _instance.GameObject.SetActive(true);
    }

    /// <summary>Closes an open dialog as its resume button does (Escape on the desktop).</summary>
    public static void Resume()
    {
        if (IsShown) _instance!.Close(true);
    }

    public override void Init()
    {
        _instance = this;
        if (homeButton.IsAlive()) homeButton.OnClick.AddListener(OnHomeButtonClick);
        if (resumeButton.IsAlive()) resumeButton.OnClick.AddListener(OnResumeButtonClick);
        if (settingsButton.IsAlive()) settingsButton.OnClick.AddListener(OnSettingsButtonClick);
    }

    // One dialog at a time: this one steps aside, keeping its caller, and is shown again when the settings close.
    private void OnSettingsButtonClick()
    {
        GameObject.SetActive(false);
        SettingsDialog.Show(() => GameObject.SetActive(true));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void OnHomeButtonClick() => Close(false);

    private void OnResumeButtonClick() => Close(true);

    // The callback runs while the dialog is still up; a second close finds it cleared and only hides.
    private void Close(bool value)
    {
        var onExit = _onExit;
        if (onExit is not null)
        {
            onExit(value);
            _onExit = null;
        }
        GameObject.SetActive(false);
    }
}
