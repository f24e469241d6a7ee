using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Ads;

/// <summary>
/// Tells the player that no video could be found. It opens only on the manager's
/// <see cref="RewardedVideoManager.OnVideoNotAvailable"/>, and closing it by either button lets the manager
/// answer its caller, after the dialog is already hidden.
/// </summary>
public sealed class NoVideoDialog : DialogBehaviour
{
    public Button? exitButton;
    public Button? okButton;

    private static NoVideoDialog? _instance;

    [NonSerialized] private Action? _onExit;

    /// <summary>The dialog is open.</summary>
    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    public override void Init()
    {
        _instance = this;
        if (exitButton.IsAlive()) exitButton.OnClick.AddListener(OnExitButtonPressed);
        if (okButton.IsAlive()) okButton.OnClick.AddListener(OnExitButtonPressed);
        RewardedVideoManager.OnVideoNotAvailable += OnVideoNotAvailable;
    }

    // Subscribed in Init, as the dialog lies inactive most of the time.
    protected override void OnDestroy()
    {
        RewardedVideoManager.OnVideoNotAvailable -= OnVideoNotAvailable;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // A newer continuation replaces one still waiting.
    private void OnVideoNotAvailable(Action onExit)
    {
        _onExit = onExit;
        GameObject.SetActive(true);
    }

    private void OnExitButtonPressed()
    {
        GameObject.SetActive(false);
        var onExit = _onExit;
        if (onExit is null) return;
        _onExit = null;
        onExit();
    }
}
