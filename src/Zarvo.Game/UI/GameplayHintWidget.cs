using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.UI;

/// <summary>
/// A hint that shows up when the player has neither scored nor pressed for <see cref="timeToShow"/> seconds.
/// Runs in the physics step, so it waits while the game is paused; once a point is scored it stays hidden.
/// </summary>
public sealed class GameplayHintWidget : Behaviour
{
    public Animator? animator;
    public float timeToShow = 3.0f;

#pragma warning disable IDE1006 // animator ids are named Hash_ + their parameter, across the game
    [NonSerialized] private int Hash_IsVisible = -1;
#pragma warning restore IDE1006
    [NonSerialized] private bool _isVisible;
    [NonSerialized] private float _timer;

    public bool IsVisible => _isVisible;

    protected override void Awake()
    {
        Hash_IsVisible = Animator.StringToHash("visible");
        if (animator.IsAlive()) animator.SetBool(Hash_IsVisible, false);
        _timer = timeToShow;
    }

    protected override void FixedUpdate()
    {
        if (ScoreCounter.Score != 0)
        {
            SetVisible(false);
        }
        else if (PlayerInput.IsPointerDown)
        {
            _timer = timeToShow;
            SetVisible(false);
        }
        else
        {
            _timer -= Time.DeltaTime;
            SetVisible(_timer < 0f);
        }
    }

    public void SetVisible(bool visible)
    {
        if (visible == _isVisible) return;
        if (animator.IsAlive()) animator.SetBool(Hash_IsVisible, visible);
        _isVisible = visible;
    }
}
