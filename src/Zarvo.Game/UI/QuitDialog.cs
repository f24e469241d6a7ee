using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.UI;

/// <summary>
/// Asks before the game closes from the home screen (its Quit button, or Escape there): QUIT ends the game as the
/// window's close button does, STAY (or Escape again) goes back to the home screen.
/// </summary>
public sealed class QuitDialog : DialogBehaviour
{
    public Button? quitButton;
    public Button? stayButton;

    private static QuitDialog? _instance;

    /// <summary>The dialog is open.</summary>
    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    /// <summary>Opens the question; nothing happens before the screen manager has set the dialog up.</summary>
    public static void Show()
    {
        if (_instance.IsAlive()) _instance.GameObject.SetActive(true);
    }

    public override void Init()
    {
        _instance = this;
        if (quitButton.IsAlive()) quitButton.OnClick.AddListener(OnQuitButtonClick);
        if (stayButton.IsAlive()) stayButton.OnClick.AddListener(OnStayButtonClick);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void OnQuitButtonClick()
    {
        GameObject.SetActive(false);
        Application.Quit();
    }

    private void OnStayButtonClick() => GameObject.SetActive(false);
}
