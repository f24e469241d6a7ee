using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Match;

/// <summary>
/// The countdown of each shot. Its length comes from <see cref="durationOverTrialsCount"/> evaluated at the number
/// of trials so far (scores and continues of the match). It counts scaled frame time, so it slows with the slow
/// motion and stands still at time scale 0, and raises <see cref="OnTimerFinished"/> once when it runs out.
/// The match controller resets and starts it; pausing is done through the time scale.
/// </summary>
public sealed class ShotTimer : SingletonBehaviour<ShotTimer>
{
    public enum State
    {
        Stopped = 0,
        Playing = 1,
        Paused = 2,
    }

    /// <summary>Seconds allowed for a shot as a function of the trials count; must stay positive.</summary>
    public AnimationCurve? durationOverTrialsCount;

    [NonSerialized] private int _trialsCount;
    [NonSerialized] private float _time;
    [NonSerialized] private State _state;

    /// <summary>Raised when the countdown reaches zero.</summary>
    public static event Action? OnTimerFinished;

    /// <summary>Seconds left for the current shot; 0 without a timer.</summary>
    public static float Time => instance is { } timer ? timer._time : 0f;

    /// <summary>1 for a fresh shot down to 0 when it has run out; 1 without a timer.</summary>
    public static float NormalizedTime
    {
        get
        {
            if (instance is not { } timer) return 1f;
            var duration = timer.DurationInSec;
            return duration > 0f ? timer._time / duration : 0f;
        }
    }

    private float DurationInSec => durationOverTrialsCount?.Evaluate(_trialsCount) ?? 0f;

    protected override void Awake()
    {
        if (durationOverTrialsCount is null) Log.Error($"{nameof(ShotTimer)} on '{Name}' has no duration curve; every shot runs out at once.");
        _trialsCount = 0;
        _time = DurationInSec;
        _state = State.Stopped;
    }

    /// <summary>Sets the trials count (to 0, or one more) and loads that trial's duration. The state is kept.</summary>
    public void ResetTimer(bool resetTrials)
    {
        _trialsCount = resetTrials ? 0 : _trialsCount + 1;
        _time = DurationInSec;
    }

    public void StartTimer() => _state = State.Playing;

    /// <summary>Stops the countdown where it is; it raises nothing until started again.</summary>
    public void StopTimer() => _state = State.Stopped;

    /// <summary>The countdown is running.</summary>
    public bool IsPlaying => _state == State.Playing;

    protected override void Update()
    {
        if (_state != State.Playing) return;
        _time -= Engine.Time.DeltaTime;
        if (_time > 0f) return;
        _time = 0f;
        _state = State.Stopped;
        OnTimerFinished?.Invoke();
    }
}
