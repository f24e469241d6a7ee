using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;

namespace Zarvo.Game.UI;

/// <summary>
/// The star balance. A change counts up or down from the number on screen: at least
/// <see cref="ScoreChangeMinSpeed"/> stars a second and never longer than <see cref="ScoreChangeMaxTime"/>.
/// Activation shows the balance at once.
/// </summary>
public sealed class StarCountWidget : Behaviour
{
    public enum State
    {
        Static = 0,
        Dynamic = 1,
    }

    /// <summary>Seconds the longest count takes.</summary>
    public const float ScoreChangeMaxTime = 1.0f;

    /// <summary>Stars per second of the slowest count.</summary>
    public const float ScoreChangeMinSpeed = 10.0f;

    public Label? _textContainer;

    [NonSerialized] private int _currentCount;
    [NonSerialized] private int _desiredCount;
    [NonSerialized] private State _state;
    [NonSerialized] private float _time;
    [NonSerialized] private float _duration;

    public State CurrentState => _state;

    /// <summary>Seconds the running count takes.</summary>
    public float Duration => _duration;

    protected override void OnEnable()
    {
        _currentCount = _desiredCount = PlayerProfile.StarsCount;
        _state = State.Static;
        Show(_desiredCount);
    }

    protected override void Update()
    {
        var n = PlayerProfile.StarsCount;
        if (n != _desiredCount)
        {
            var from = _state == State.Dynamic ? Interpolated() : _desiredCount;
            _currentCount = from;
            _desiredCount = n;
            _time = 0f;
            _duration = MathF.Min(Math.Abs(from - n) / ScoreChangeMinSpeed, ScoreChangeMaxTime);
            _state = State.Dynamic;
        }
        else if (_state == State.Static)
        {
            Show(n);
            return;
        }

        _time += Time.DeltaTime;
        if (_time > _duration)
        {
            Show(_desiredCount);
            _state = State.Static;
        }
        else
        {
            Show(Interpolated());
        }
    }

    // Halves go to the even neighbour.
    private int Interpolated()
    {
        var fraction = _duration > 0f ? Math.Clamp(_time / _duration, 0f, 1f) : 1f;
        return (int)MathF.Round(_currentCount + (_desiredCount - _currentCount) * fraction, MidpointRounding.ToEven);
    }

    private void Show(int count)
    {
        if (_textContainer.IsAlive()) _textContainer.Text = FastIntToString.Convert(count);
    }
}
