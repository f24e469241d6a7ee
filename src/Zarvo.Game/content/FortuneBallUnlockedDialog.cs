using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Content;

/// <summary>Presents a ball just won on the fortune wheel; both buttons close it.</summary>
public sealed class FortuneBallUnlockedDialog : DialogBehaviour
{
    public Button? exitButton;
    public Button? okButton;
    public Image? ballImage;

    [NonSerialized] private Action? _onExit;

    private static FortuneBallUnlockedDialog? _instance;

    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    /// <summary>Opens the dialog with the won ball's picture; nothing happens before the screen manager has set it up.</summary>
    public static void Show(Sprite? sprite, Action? onExit)
    {
        if (!_instance.IsAlive()) return;
        _instance._onExit = onExit;
        if (_instance.ballImage.IsAlive()) _instance.ballImage.Sprite = sprite;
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
