using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Match;

/// <summary>
/// Owns the global time scale. When the shot timer runs out it fades the game into slow motion; the next score or
/// floor contact fades it back to normal speed; while the match is paused it holds the time scale at 0. The fade
/// runs in scaled time, so it slows down as the game does. Nothing else writes the time scale.
/// </summary>
public sealed class LastSecondsEffect : SingletonBehaviour<LastSecondsEffect>
{
    // Above this the fade snaps to 1, so normal speed comes back exactly.
    private const float SnapToNormal = 0.99f;
    private const float FadeIntegrationStep = 0.005f;

    /// <summary>Time scale of the slow motion; 1 means none.</summary>
    public float slowMotionTimeScale = 1f;

    /// <summary>Time constant of the fade, in seconds of game time.</summary>
    public float slowMotionFadeTime = 0.25f;

    [NonSerialized] private ExpFilter _timeScale = new(1f, 0.25f, FadeIntegrationStep);
    [NonSerialized] private bool _isPaused;

    protected override void OnEnable()
    {
        base.OnEnable();
        ShotTimer.OnTimerFinished += OnTimerFinished;
        ScoreCounter.OnScore += OnScore;
        ZarvoBall.OnBallTouchFloor += OnBallTouchFloor;
        var fadeTime = slowMotionFadeTime;
        if (!(fadeTime > 0f) || !float.IsFinite(fadeTime))
        {
            Log.Error($"{nameof(LastSecondsEffect)} on '{Name}': slowMotionFadeTime must be positive, got {fadeTime}; using 0.25.");
            fadeTime = 0.25f;
        }
        _timeScale = new ExpFilter(1f, fadeTime, FadeIntegrationStep);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ShotTimer.OnTimerFinished -= OnTimerFinished;
        ScoreCounter.OnScore -= OnScore;
        ZarvoBall.OnBallTouchFloor -= OnBallTouchFloor;
    }

    /// <summary>True holds the game at time scale 0 until false is given; the fade then carries on from where it was.</summary>
    public void SetPause(bool isPaused) => _isPaused = isPaused;

    /// <summary>Back to normal speed at once, fade included.</summary>
    public void ResetEffect()
    {
        _timeScale.Desired = 1f;
        _timeScale.Current = 1f;
        // Settles the old target too, so the next step does not ramp from it and dip below 1.
        _timeScale.Apply(0f);
        Time.TimeScale = 1f;
    }

    private void OnTimerFinished() => _timeScale.Desired = slowMotionTimeScale;

    private void OnScore(ZarvoBall ball, int scoreForBall) => _timeScale.Desired = 1f;

    private void OnBallTouchFloor(ZarvoBall ball) => _timeScale.Desired = 1f;

    protected override void Update()
    {
        _timeScale.Apply(Time.DeltaTime);
        if (_isPaused)
        {
            Time.TimeScale = 0f;
            return;
        }
        var v = _timeScale.Current;
        // A slow-motion value authored below 0 would stop the game for good: treat it as a stop.
        Time.TimeScale = v > SnapToNormal ? 1f : v > 0f ? v : 0f;
    }
}
