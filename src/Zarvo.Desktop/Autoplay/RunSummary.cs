using System.Text.Json;
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Analytics;
using Zarvo.Game.Effects;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// Counts what happens in a run from the game's public events and state, without a hook in the game: scores,
/// clean shots, time-outs and buzzer beaters from the events; matches, game time and screens by looking once a
/// frame. The host adds it after the scene is built and prints <see cref="ToJsonLine"/> before the scene is torn down.
/// </summary>
internal sealed class RunSummary : Behaviour
{
    /// <summary>At most this many screen names are kept.</summary>
    public const int MaxScreens = 50;


    [NonSerialized] private readonly List<string> _screens = [];
    [NonSerialized] private string _lastScreen = "";
    [NonSerialized] private ZarvoGame.State _lastState = ZarvoGame.State.Initial;
    [NonSerialized] private ZarvoBall? _lastBall;
    [NonSerialized] private bool _timedOut;
    [NonSerialized] private int _frames;
    [NonSerialized] private int _matches;
    [NonSerialized] private int _scores;
    [NonSerialized] private int _bestMatchScore;
    [NonSerialized] private int _maxCombo;
    [NonSerialized] private int _perfects;
    [NonSerialized] private int _buzzerBeaters;
    [NonSerialized] private int _timeOuts;
    [NonSerialized] private int _timeScaleLeaks;
    [NonSerialized] private double _simSeconds;
    [NonSerialized] private int _continues;
    [NonSerialized] private int _lastStars = -1;
    [NonSerialized] private int _wheelStars;
    [NonSerialized] private RunEventCounter? _videos;
    [NonSerialized] private int? _objectsAtFirstMatch;
    [NonSerialized] private long? _heapAtFirstMatch;

    /// <summary>Where the error count comes from; the host attaches it before the scene is built so start-up errors count too.</summary>
    public LogErrorCounter? ErrorCounter { get; set; }

    /// <summary>The restless bot's habits, when it has them.</summary>
    public RestlessCounts? Restless { get; set; }

    /// <summary>The figures so far; the profile's values are read now.</summary>
    public RunFigures Figures => new(
        _frames,
        _matches,
        _scores,
        _bestMatchScore,
        _maxCombo,
        _perfects,
        _buzzerBeaters,
        _timeOuts,
        CameraShakeEffect.instance?.PulsesStarted ?? 0,
        ErrorCounter?.Errors ?? 0,
        _timeScaleLeaks,
        Math.Round(_simSeconds, 3),
        PlayerProfile.SessionIndex,
        PlayerProfile.BestScore,
        PlayerProfile.StarsCount,
        [.. _screens],
        _videos?.Requested ?? 0,
        _videos?.Watched ?? 0,
        _videos?.Outcomes ?? new Dictionary<string, int>(),
        _continues,
        ContentKeyChain.instance is { } keys ? [.. keys.UnlockedContent] : [],
        _videos?.GiftsTaken ?? 0,
        _videos?.WheelSpins ?? 0,
        new WheelRewards(_wheelStars, _videos?.FortuneBallsWon ?? 0),
        [_objectsAtFirstMatch, GameObject.Scene?.CountObjects()],
        [_heapAtFirstMatch, GC.GetTotalMemory(forceFullCollection: true)],
        Restless);

    /// <summary>The figures as one line of JSON.</summary>
    public string ToJsonLine() => JsonSerializer.Serialize(Figures, RunFiguresJson.Default.RunFigures);

    protected override void Start()
    {
        // Beside the game's own providers, so video outcomes are counted from the same events the analytics get.
        if (StatisticsManager.instance is { } statistics)
        {
            _videos = GameObject.AddComponent<RunEventCounter>();
            statistics.AddProvider(_videos);
        }
    }

    protected override void OnEnable()
    {
        ScoreCounter.OnScore += OnScore;
        ShotTimer.OnTimerFinished += OnTimerFinished;
    }

    protected override void OnDisable()
    {
        ScoreCounter.OnScore -= OnScore;
        ShotTimer.OnTimerFinished -= OnTimerFinished;
    }

    protected override void Update()
    {
        _frames++;
        _simSeconds += Time.DeltaTime;
        LookAtGame();
        LookAtScreens();
    }

    private void LookAtGame()
    {
        var game = ZarvoGame.instance;
        if (game is null) return;
        var state = game.CurrentState;
        var ball = game.Ball;
        // A match starts with a new ball and no score yet; a continue keeps its ball.
        var fromOutside = _lastState is ZarvoGame.State.Initial or ZarvoGame.State.Defeated;
        var newBall = ball is not null && !ReferenceEquals(ball, _lastBall);
        if (state == ZarvoGame.State.WaitForFirstScore && (fromOutside || newBall) && ++_matches == 1) NoteFirstMatch();
        // A continue earned: back to waiting for a score with the same ball after the time ran out.
        if (state == ZarvoGame.State.WaitForFirstScore && _lastState == ZarvoGame.State.TimerFinished && !newBall) _continues++;
        _lastState = state;
        if (ball is not null) _lastBall = ball;
        _timedOut = state == ZarvoGame.State.TimerFinished;
    }

    // What a long run's growth is measured against: everything of the scene exists by now.
    private void NoteFirstMatch()
    {
        _objectsAtFirstMatch = GameObject.Scene?.CountObjects();
        _heapAtFirstMatch = GC.GetTotalMemory(forceFullCollection: true);
    }

    private void LookAtScreens()
    {
        var name = ScreenManager.GetActiveScreenName();
        // On the free-gift screen only the wheel changes the star balance.
        var stars = PlayerProfile.StarsCount;
        if (_lastStars >= 0 && name == "FreeGiftScreen" && stars > _lastStars) _wheelStars += stars - _lastStars;
        _lastStars = stars;
        // Slow motion and pause belong to a match: anywhere else the game runs at normal speed.
        if (name.Length > 0 && !IsMatchScreen(name) && Time.TimeScale != 1f) _timeScaleLeaks++;
        if (name == _lastScreen) return;
        _lastScreen = name;
        if (name.Length > 0 && _screens.Count < MaxScreens) _screens.Add(name);
    }

    private static bool IsMatchScreen(string name) => name is "GameplayScreen" or "FirstMatchScreen";

    private void OnScore(ZarvoBall ball, int points)
    {
        _scores++;
        _bestMatchScore = Math.Max(_bestMatchScore, ScoreCounter.Score);
        var combo = ScoreCounter.ComboCount;
        _maxCombo = Math.Max(_maxCombo, combo);
        // The combo grows exactly with the clean shots, each of which shows the PERFECT banner.
        if (combo > 0) _perfects++;
        // The countdown had run out when the frame began and the match is not lost yet.
        if (_timedOut && ZarvoGame.instance is { CurrentState: not ZarvoGame.State.Defeated })
        {
            _buzzerBeaters++;
            _timedOut = false;
        }
    }

    private void OnTimerFinished() => _timeOuts++;
}
