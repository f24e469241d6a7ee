using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>A screen whose one button leads to <see cref="SecondTestScreen"/>.</summary>
public sealed class FirstTestScreen : ScreenBehaviour
{
    public Button? button;

    public override void Show() => button?.OnClick.AddListener(ScreenManager.SelectScreen<SecondTestScreen>);

    public override void Hide() => button?.OnClick.RemoveAllListeners();
}
