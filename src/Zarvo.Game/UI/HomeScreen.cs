/*
 * Each showing wires the buttons in Show and Hide unwires them, so handlers do not pile up over
 * repeated visits; a button left unset is skipped.
 */
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;

namespace Zarvo.Game.UI;

/// <summary>The screen between matches: play starts a match, customize opens the ball collection, quit asks to end the game.</summary>
public sealed class HomeScreen : ScreenBehaviour
{
    public Button? customizeButton;
    public Button? tapToDunkButton;
    public Button? quitButton;

    public override void Show()
    {
        if (customizeButton.IsAlive()) customizeButton.OnClick.AddListener(OnCustomizeButtonClick);
        if (tapToDunkButton.IsAlive()) tapToDunkButton.OnClick.AddListener(OnTapToDunkButtonClick);
        if (quitButton.IsAlive()) quitButton.OnClick.AddListener(QuitDialog.Show);
    }

    public override void Hide()
    {
        if (tapToDunkButton.IsAlive()) tapToDunkButton.OnClick.RemoveAllListeners();
        if (customizeButton.IsAlive()) customizeButton.OnClick.RemoveAllListeners();
        // Takes off just this handler: a delegate made again from the same static method equals
        // the one Show added.
        if (quitButton.IsAlive()) quitButton.OnClick.RemoveListener(QuitDialog.Show);
    }

    public void OnCustomizeButtonClick() => ScreenManager.SelectScreen<CustomizeScreen>();

    /// <summary>
    /// Selecting the screen is enough, since GameplayScreen.Show itself calls StartGame.
    /// </summary>
    public void OnTapToDunkButtonClick() => ScreenManager.SelectScreen<GameplayScreen>();
}
