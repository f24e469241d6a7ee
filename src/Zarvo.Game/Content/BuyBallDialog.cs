using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Content;

/// <summary>
/// Asks before stars are spent on a ball: the ball, its price and BUY or CANCEL. Answers its caller once per
/// opening, after it has closed: true only for BUY.
/// </summary>
public sealed class BuyBallDialog : DialogBehaviour
{
    public Button? buyButton;
    public Button? cancelButton;
    public Image? ballImage;
    public Label? priceLabel;

    [NonSerialized] private Action<bool>? _onAnswer;

    private static BuyBallDialog? _instance;

    /// <summary>The dialog is open.</summary>
    public static bool IsShown => _instance.IsAlive() && _instance.GameObject.ActiveSelf;

    /// <summary>Whether a dialog has been set up to ask with.</summary>
    public static bool IsAvailable => _instance.IsAlive();

    /// <summary>The dialog's BUY button, for whoever presses it as a player would.</summary>
    public static Button? BuyButton => _instance?.buyButton;

    /// <summary>Opens the question for a ball; nothing happens before the screen manager has set the dialog up.</summary>
    public static void Show(Sprite? ball, int price, Action<bool> onAnswer)
    {
        if (!_instance.IsAlive()) return;
        _instance._onAnswer = onAnswer;
        if (_instance.ballImage.IsAlive())
        {
            _instance.ballImage.Sprite = ball;
            // A plain square would stand for a ball without a picture.
            _instance.ballImage.Enabled = ball is not null;
        }
        if (_instance.priceLabel.IsAlive()) _instance.priceLabel.Text = FastIntToString.Convert(price);
        _instance.GameObject.SetActive(true);
    }

    public override void Init()
    {
        _instance = this;
        if (buyButton.IsAlive()) buyButton.OnClick.AddListener(OnBuy);
        if (cancelButton.IsAlive()) cancelButton.OnClick.AddListener(OnCancel);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void OnBuy() => Close(true);

    private void OnCancel() => Close(false);

    private void Close(bool buy)
    {
        var onAnswer = _onAnswer;
        _onAnswer = null;
        GameObject.SetActive(false);
        onAnswer?.Invoke(buy);
    }
}
