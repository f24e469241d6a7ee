using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>A screen whose one button leads back to <see cref="FirstTestScreen"/>.</summary>
public sealed class SecondTestScreen : ScreenBehaviour
{
    public Button? button;

    public override void Show() => button?.OnClick.AddListener(ScreenManager.SelectScreen<FirstTestScreen>);

    public override void Hide() => button?.OnClick.RemoveAllListeners();
}
