using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Settings;

/// <summary>
/// Asks before the progress is reset, naming what goes. Yes resets and starts the game again as at a first launch;
/// a reset that fails says so and keeps everything. Keep (and Escape) only closes.
/// </summary>
public sealed class ResetProgressDialog : DialogBehaviour
{
    public Button? confirmButton;
    public Button? keepButton;
    public Label? message;

    /// <summary>What the question says; it names everything the reset takes away.</summary>
    public const string Question = "You lose your stars, all your balls and your best score.\nThe game starts again as on its first day.\nYour settings stay.";

    public const string Failure = "The progress could not be reset.\nNothing was lost.";

    private static ResetProgressDialog? _instance;

    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    public static void Show()
    {
        if (!_instance.IsAlive()) return;
        _instance.GameObject.SetActive(true);
    }

    public static void Hide()
    {
        if (IsShown) _instance!.GameObject.SetActive(false);
    }

    public override void Init()
    {
        _instance = this;
        if (confirmButton.IsAlive()) confirmButton.OnClick.AddListener(OnConfirm);
        if (keepButton.IsAlive()) keepButton.OnClick.AddListener(Hide);
    }

    protected override void OnEnable()
    {
        if (message.IsAlive()) message.Text = Question;
        if (confirmButton.IsAlive()) confirmButton.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void OnConfirm()
    {
        if (ProgressReset.Run())
        {
            // The scene that knew the old progress is torn down without saving it; the new one is a first launch.
            Application.Restart();
            return;
        }
        if (message.IsAlive()) message.Text = Failure;
        if (confirmButton.IsAlive()) confirmButton.GameObject.SetActive(false);
    }
}
