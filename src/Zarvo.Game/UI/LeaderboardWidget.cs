using Zarvo.Engine;

namespace Zarvo.Game.UI;

/// <summary>
/// A button with an animated frame kept for a leaderboard. No leaderboard service is connected: the press does
/// nothing, the triggers "active" and "inactive" are never set, and the player is never logged in.
/// </summary>
public sealed class LeaderboardWidget : Behaviour
{
    public Animator? animator;
    public Button? button;

#pragma warning disable IDE1006 // animator ids are named Hash_ + their parameter, across the game
    [NonSerialized] private int Hash_active;
    [NonSerialized] private int Hash_inactive;
#pragma warning restore IDE1006
    [NonSerialized] private bool _isLoggedIn;

    public bool IsLoggedIn => _isLoggedIn;

    /// <summary>Animator ids of the triggers "active" and "inactive", for a leaderboard service to set.</summary>
    public int ActiveTrigger => Hash_active;

    public int InactiveTrigger => Hash_inactive;

    protected override void Awake()
    {
        Hash_active = Animator.StringToHash("active");
        Hash_inactive = Animator.StringToHash("inactive");
        _isLoggedIn = false;
    }

    protected override void OnEnable()
    {
        if (button.IsAlive()) button.OnClick.AddListener(OnButtonClick);
    }

    protected override void OnDisable()
    {
        if (button.IsAlive()) button.OnClick.RemoveAllListeners();
    }

    // No leaderboard service to open.
    private void OnButtonClick()
    {
    }
}
