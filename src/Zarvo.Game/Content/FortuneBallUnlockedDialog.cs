using Zarvo.Engine;

namespace Zarvo.Game.Content;

/// <summary>Presents a ball just won on the fortune wheel; both buttons close it.</summary>
public sealed class FortuneBallUnlockedDialog : ClosingDialog<FortuneBallUnlockedDialog>
{
    public Image? ballImage;

    /// <summary>Opens the dialog with the won ball's picture; nothing happens before the screen manager has set it up.</summary>
    public static void Show(Sprite? sprite, Action? onExit)
    {
        // The picture first, so the dialog never shows the previous ball.
        if (Instance.IsAlive() && Instance.ballImage.IsAlive()) Instance.ballImage.Sprite = sprite;
        Open(onExit);
    }
}
