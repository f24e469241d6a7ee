using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Match;

/// <summary>
/// Runs one match at a time: sets the field up, reacts to scores, to the shot timer running out and to the ball
/// touching the floor, and ends the match. The first shot of a match (and the one after a continue) has no
/// countdown; once the countdown has run out the ball takes no taps, a score still counts as a buzzer beater, and
/// a floor contact ends the match after at most one continue offer.
/// </summary>
public sealed class ZarvoGame : SingletonBehaviour<ZarvoGame>
{
    public enum State
    {
        Initial = 0,
        WaitForFirstScore = 1,
        Gameplay = 2,
        TimerFinished = 3,
        Defeated = 4,
    }

    public const string TimeIsOutText = "TIME IS OUT";
    public const string BuzzerBeaterText = "!!! BUZZER BEATER !!!";

    /// <summary>Least match score for which a continue is offered.</summary>
    public int scoreThresholdForContinue = 10;

    [NonSerialized] private State _state;
    [NonSerialized] private ZarvoBall? _ball;
    [NonSerialized] private bool _continueEnabled;
    // Made once: the offer is made again in every match that earns it.
    [NonSerialized] private Action<bool>? _onContinueDialogExit;

    /// <summary>The match state; a lost match ends in <see cref="State.Defeated"/>.</summary>
    public State CurrentState => _state;

    /// <summary>The ball of the current match, or null.</summary>
    public ZarvoBall? Ball => _ball.IsAlive() ? _ball : null;

    protected override void Awake()
    {
        _onContinueDialogExit = OnContinueDialogExit;
        _state = State.Initial;
        ZarvoBasketManager.ActiveSide = Side.None;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ZarvoBall.OnBallTouchFloor += OnBallTouchFloor;
        ShotTimer.OnTimerFinished += OnTimerFinished;
        ScoreCounter.OnScore += OnScore;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ZarvoBall.OnBallTouchFloor -= OnBallTouchFloor;
        ShotTimer.OnTimerFinished -= OnTimerFinished;
        ScoreCounter.OnScore -= OnScore;
    }

    /// <summary>Raised first thing when a match starts, before it draws anything from the shared random stream.</summary>
    public static event Action? MatchStarting;

    /// <summary>Raised when a match is over: lost (true) or left from the pause dialog or the window (false).</summary>
    public static event Action<bool>? MatchEnded;

    /// <summary>Starts a new match: fresh field, a new ball that jumps straight up once, score and trials at 0.</summary>
    public void StartGame()
    {
        MatchStarting?.Invoke();
        BurningNetVfx.Clear();
        if (CollectiblesSpawnManager.instance is { } stars)
        {
            stars.DestroyAllCollectibles();
            stars.ResetAllSpawnRules();
        }
        ZarvoBasketManager.ResetBaskets();
        ZarvoBallDirection.Direction = Direction.LeftToRight;
        ZarvoBasketManager.GenerateRandomActiveHeight();
        ZarvoBasketManager.ActiveSide = Side.Right;
        if (_ball.IsAlive()) Destroy(_ball.GameObject);
        _ball = BallFactory.CreateBall();
        ScoreCounter.instance?.ResetScore();
        // Whatever the last match left behind, the first shot of this one has no countdown and runs at full speed.
        StopMatchClock();
        ShotTimer.instance?.ResetTimer(true);
        _state = State.WaitForFirstScore;
        _continueEnabled = true;
        // Every match starts from the same physics, whatever the matches before it did (a replay relies on it). Asked
        // for last, with the field set, so what the fresh start builds is made here, before the match's frames.
        (Scene.Active?.Physics as PhysicsWorld2D)?.RequestFreshStart();
    }

    /// <summary>
    /// Clears the field after a match: no stars, both baskets hidden, the ball gone, and nothing of the match left
    /// running: the shot timer stopped and the game at normal speed.
    /// </summary>
    public void Cleanup()
    {
        var abandoned = _state is not (State.Initial or State.Defeated);
        StopMatchClock();
        CollectiblesSpawnManager.instance?.DestroyAllCollectibles();
        ZarvoBasketManager.ActiveSide = Side.None;
        if (_ball.IsAlive()) Destroy(_ball.GameObject);
        _ball = null;
        _state = State.Initial;
        if (abandoned) MatchEnded?.Invoke(false);
    }

    private void OnScore(ZarvoBall ball, int scoreForBall)
    {
        if (_state == State.Defeated) return;
        ZarvoBallDirection.ChangeDirection();
        ZarvoBasketManager.GenerateRandomActiveHeight();
        ZarvoBasketManager.ChangeSide();
        if (ShotTimer.instance is { } timer)
        {
            timer.ResetTimer(false);
            timer.StartTimer();
        }

        switch (_state)
        {
            case State.TimerFinished:
                if (_ball.IsAlive()) _ball.InputEnabled = true;
                NotificationManager.ShowMessage(BuzzerBeaterText, 0, null);
                _state = State.Gameplay;
                break;
            case State.WaitForFirstScore:
                _state = State.Gameplay;
                break;
        }
    }

    private void OnTimerFinished()
    {
        _state = State.TimerFinished;
        if (_ball.IsAlive()) _ball.InputEnabled = false;
        NotificationManager.ShowMessage(TimeIsOutText, 0, null);
    }

    private void OnBallTouchFloor(ZarvoBall ball)
    {
        if (_state != State.TimerFinished) return;
        if (_continueEnabled && ScoreCounter.Score >= scoreThresholdForContinue && !FirstSession.IsQuickGameplayMode)
        {
            if (_ball.IsAlive()) _ball.Freeze();
            ContinueDialog.Show(_onContinueDialogExit);
            return;
        }
        Defeat();
    }

    // The result screen runs at normal speed with no countdown behind it.
    private void Defeat()
    {
        StopMatchClock();
        ScreenManager.SelectScreen<ResultScreen>();
        _state = State.Defeated;
        MatchEnded?.Invoke(true);
    }

    // The shot timer and the slow motion belong to a match: stopped when it ends, however it ends.
    private static void StopMatchClock()
    {
        ShotTimer.instance?.StopTimer();
        if (LastSecondsEffect.instance is { } effect)
        {
            effect.SetPause(false);
            effect.ResetEffect();
        }
    }

    protected override void OnApplicationQuit() => StopMatchClock();

    /// <summary>The answer of the continue offer: true when the player earned the continue.</summary>
    internal void OnContinueDialogExit(bool shouldContinue)
    {
        if (_ball.IsAlive()) _ball.Unfreeze();
        _continueEnabled = false;
        if (shouldContinue)
        {
            ShotTimer.instance?.ResetTimer(false);
            if (_ball.IsAlive()) _ball.InputEnabled = true;
            _state = State.WaitForFirstScore;
            return;
        }
        Defeat();
    }
}
