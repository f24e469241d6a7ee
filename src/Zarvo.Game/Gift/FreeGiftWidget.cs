using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Gift;

/// <summary>
/// The small animated button that tells how long the next free gift is away, turns active when the gift is due,
/// and then leads to the free-gift screen. Its animator hears "hidden", "active" and "inactive", one trigger per
/// change of state. The button is greyed out (not interactable) until the gift is due.
/// </summary>
public sealed class FreeGiftWidget : Behaviour
{
    public const string TimerPrefix = "Free gift in ";

    public Animator? animator;
    public Label? timerLabel;
    public Button? button;

    [NonSerialized] private State _state;
#pragma warning disable IDE1006 // animator ids are named Hash_ + their parameter, across the game
    [NonSerialized] private int Hash_hidden;
    [NonSerialized] private int Hash_active;
    [NonSerialized] private int Hash_inactive;
#pragma warning restore IDE1006
    [NonSerialized] private string? _labelSource;

    public enum State
    {
        Initial = 0,
        Invalid = 1,
        WaitForTimer = 2,
        Available = 3,
    }

    public State CurrentState => _state;

    public void OnGetFreeGiftButtonPressed()
    {
        if (!IsGiftDue()) return;
        StatisticsManager.LogEvent(StatisticsAction.FreeGiftButtonPressed, StatisticsCategory.FreeGift, "", 0);
        ScreenManager.SelectScreen<FreeGiftScreen>();
    }

    protected override void Awake()
    {
        Hash_hidden = Animator.StringToHash("hidden");
        Hash_active = Animator.StringToHash("active");
        Hash_inactive = Animator.StringToHash("inactive");
    }

    protected override void OnEnable()
    {
        _state = State.Initial;
        if (button.IsAlive()) button.OnClick.AddListener(OnGetFreeGiftButtonPressed);
    }

    protected override void OnDisable()
    {
        // Leaving while the gift is due counts as passing it by, even when this press is what leaves the screen.
        if (IsGiftDue())
            StatisticsManager.LogEvent(StatisticsAction.FreeGiftButtonSkipped, StatisticsCategory.FreeGift, "", 0);
        if (button.IsAlive()) button.OnClick.RemoveAllListeners();
    }

    protected override void Update()
    {
        var gift = FreeGift.instance;
        var state = gift is null || !gift.IsTimerValid ? State.Invalid
            : gift.IsAvailable ? State.Available
            : State.WaitForTimer;
        if (state != _state)
        {
            if (animator.IsAlive())
            {
                animator.SetTrigger(state switch
                {
                    State.Available => Hash_active,
                    State.WaitForTimer => Hash_inactive,
                    _ => Hash_hidden,
                });
            }
            _state = state;
            // Greyed out while the gift is on its way: it only looks pressable once it is.
            if (button.IsAlive()) button.Interactable = state == State.Available;
        }
        if (state == State.WaitForTimer && timerLabel.IsAlive())
        {
            var nice = gift!.NiceTimeString;
            // The countdown text changes once a second; only then is a new label text made.
            if (!ReferenceEquals(nice, _labelSource))
            {
                _labelSource = nice;
                timerLabel.Text = TimerPrefix + nice;
            }
        }
    }

    private static bool IsGiftDue() => FreeGift.instance is { IsTimerValid: true, IsAvailable: true };
}
