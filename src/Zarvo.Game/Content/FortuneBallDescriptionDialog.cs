namespace Zarvo.Game.Content;

/// <summary>Opened by a locked fortune ball: says the ball is won on the fortune wheel; both buttons close it.</summary>
public sealed class FortuneBallDescriptionDialog : ClosingDialog<FortuneBallDescriptionDialog>
{
    /// <summary>Opens the dialog; nothing happens before the screen manager has set the dialog up.</summary>
    public static void Show(Action? onExit) => Open(onExit);
}
