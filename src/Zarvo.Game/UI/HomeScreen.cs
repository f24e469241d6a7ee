using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;

namespace Zarvo.Game.UI;

/// <summary>The screen between matches: play starts a match, customize opens the ball collection.</summary>
public sealed class HomeScreen : ScreenBehaviour
{
    public Button? customizeButton;
    public Button? tapToDunkButton;

    public override void Show()
    {
        if (customizeButton.IsAlive()) customizeButton.OnClick.AddListener(OnCustomizeButtonClick);
        if (tapToDunkButton.IsAlive()) tapToDunkButton.OnClick.AddListener(OnTapToDunkButtonClick);
    }

    public override void Hide()
    {
        if (tapToDunkButton.IsAlive()) tapToDunkButton.OnClick.RemoveAllListeners();
        if (customizeButton.IsAlive()) customizeButton.OnClick.RemoveAllListeners();
    }

    public void OnCustomizeButtonClick() => ScreenManager.SelectScreen<CustomizeScreen>();

    public void OnTapToDunkButtonClick() => ScreenManager.SelectScreen<GameplayScreen>();
}
