using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Content;

/// <summary>
/// A dialog that only tells something: its exit and OK buttons both close it and then answer whoever opened it.
/// One instance of each kind, registered when the screen manager sets it up.
/// </summary>
public abstract class ClosingDialog<TDialog> : DialogBehaviour where TDialog : ClosingDialog<TDialog>
{
    public Button? exitButton;
    public Button? okButton;

    [NonSerialized] private Action? _onExit;

    protected static TDialog? Instance { get; private set; }

    public static bool IsShown => Instance.IsAlive() && Instance.GameObject.ActiveSelf;

    public static void Hide()
    {
        if (Instance.IsAlive()) Instance.OnExitButtonPressed();
    }

    public override void Init()
    {
        Instance = (TDialog)this;
        if (exitButton.IsAlive()) exitButton.OnClick.AddListener(OnExitButtonPressed);
        if (okButton.IsAlive()) okButton.OnClick.AddListener(OnExitButtonPressed);
    }

    /// <summary>Opens the set-up dialog; false (and nothing happens) before the screen manager has set it up.</summary>
    protected static bool Open(Action? onExit)
    {
        if (!Instance.IsAlive()) return false;
        Instance._onExit = onExit;
        Instance.GameObject.SetActive(true);
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void OnExitButtonPressed()
    {
        var onExit = _onExit;
        _onExit = null;
        onExit?.Invoke();
        GameObject.SetActive(false);
    }
}
