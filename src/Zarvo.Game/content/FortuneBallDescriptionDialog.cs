using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Content;

/// <summary>Opened by a locked fortune ball: says the ball is won on the fortune wheel; both buttons close it.</summary>
public sealed class FortuneBallDescriptionDialog : DialogBehaviour
{
    public Button? exitButton;
    public Button? okButton;

    [NonSerialized] private Action? _onExit;

    private static FortuneBallDescriptionDialog? _instance;

    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    /// <summary>Opens the dialog; nothing happens before the screen manager has set the dialog up.</summary>
    public static void Show(Action? onExit)
    {
        if (!_instance.IsAlive()) return;
        _instance._onExit = onExit;
        _instance.GameObject.SetActive(true);
    }

    public static void Hide()
    {
        if (_instance.IsAlive()) _instance.OnExitButtonPressed();
    }

    public override void Init()
    {
        _instance = this;
        if (exitButton.IsAlive()) exitButton.OnClick.AddListener(OnExitButtonPressed);
        if (okButton.IsAlive()) okButton.OnClick.AddListener(OnExitButtonPressed);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void OnExitButtonPressed()
    {
        var onExit = _onExit;
        _onExit = null;
        onExit?.Invoke();
        GameObject.SetActive(false);
    }
}
