using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Replays;

/// <summary>
/// Records every match: at its start the state it begins from, then each frame's length and input and each event
/// from outside, and at its end the outcome; then hands it to the <see cref="ReplayLibrary"/>. While a replay plays
/// it records nothing but still follows the match, so the replay's outcome can be held against the recorded one.
/// It must be the last object of the scene with an update, so that it sees a frame after everything else did.
/// </summary>
public sealed class MatchRecorder : SingletonBehaviour<MatchRecorder>
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    [NonSerialized] private readonly ReplayFrameWriter _frames = new();
    [NonSerialized] private bool _recording;
    [NonSerialized] private bool _followingReplay;
    [NonSerialized] private bool _endPending;
    [NonSerialized] private MatchEnd _end;
    [NonSerialized] private int _startFrame;
    [NonSerialized] private int _lastRecordedFrame;
    [NonSerialized] private int _maxCombo;
    [NonSerialized] private int _perfects;
    [NonSerialized] private ulong _pathHash;
    [NonSerialized] private MatchReplay? _pendingStart;

    /// <summary>The library matches go to; null keeps them in memory only.</summary>
    public ReplayLibrary? Library { get; set; }

    /// <summary>The last match recorded in this session, or null.</summary>
    public MatchReplay? LastReplay { get; private set; }

    /// <summary>The outcome of the last match followed, played or replayed.</summary>
    public MatchOutcome? LastOutcome { get; private set; }

    /// <summary>Raised when a played match has been recorded (not for a replay).</summary>
    public static event Action<MatchReplay>? Recorded;

    /// <summary>Whether a match is being followed now.</summary>
    public bool IsFollowing => _recording;

    /// <summary>A video's result reached the match now; recorded as an event from outside.</summary>
    public static void NoteVideoResult(bool success)
    {
        if (instance is not { _recording: true, _followingReplay: false } r) return;
        r._frames.RecordEvent(r._lastRecordedFrame == Time.FrameCount ? ReplayFrames.LateVideoEvent : ReplayFrames.VideoEvent, success);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ZarvoGame.MatchStarting += OnMatchStarting;
        ZarvoGame.MatchEnded += OnMatchEnded;
        ScoreCounter.OnScore += OnScore;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ZarvoGame.MatchStarting -= OnMatchStarting;
        ZarvoGame.MatchEnded -= OnMatchEnded;
        ScoreCounter.OnScore -= OnScore;
        _recording = false;
    }

    private void OnMatchStarting()
    {
        _recording = true;
        _followingReplay = ReplayDirector.IsPlaying;
        _endPending = false;
        _startFrame = Time.FrameCount;
        _lastRecordedFrame = Time.FrameCount;
        _maxCombo = 0;
        _perfects = 0;
        _pathHash = FnvOffset;
        _frames.Clear();
        _pendingStart = _followingReplay ? null : CaptureStart();
    }

    // Once per match: the allocations here are not per frame.
    private static MatchReplay CaptureStart() => new()
    {
        PhysicsVersion = ReplayBuildSettings.PhysicsVersion,
        GameVersion = Application.Version,
        SessionSeed = 0,
        RandomState = GameRandom.State,
        StartTime = Time.FrameStartState,
        StartFrameTime = Time.UnscaledDeltaTime,
        StartFixedAccumulator = Active.FixedAccumulatorAtFrameStart,
        ScreenWidth = Screen.Width,
        ScreenHeight = Screen.Height,
        QuickGameplayMode = FirstSession.IsQuickGameplayMode,
        Profile = ProfileSnapshot(),
        FrameCount = 0,
        Frames = [],
        Outcome = default,
    };

    private static Scene Active => Scene.Active ?? throw new InvalidOperationException("no active scene");

    // The store as it is, with the profile's values that live in memory only until the next save.
    private static byte[] ProfileSnapshot()
    {
        var copy = PreferencesStore.FromSnapshot(PreferencesStore.Current.Snapshot()) ?? PreferencesStore.CreateInMemory();
        copy.SetInt(PrefsKey.StarsCount, PlayerProfile.StarsCount);
        copy.SetString(PrefsKey.SelectedBall, PlayerProfile.SelectedBall);
        copy.SetInt(PrefsKey.BestScore, PlayerProfile.BestScore);
        copy.SetBool(PrefsKey.RateUsConsumed, PlayerProfile.RateUsConsumed);
        return copy.Snapshot();
    }

    protected override void Update()
    {
        if (!_recording || Time.FrameCount == _startFrame) return;
        if (!_followingReplay) _frames.RecordFrame();
        _lastRecordedFrame = Time.FrameCount;
        if (_endPending) Finish();
    }

    protected override void LateUpdate()
    {
        if (!_recording || ZarvoGame.instance?.Ball is not { } ball) return;
        var p = ball.Transform.Position;
        _pathHash = Mix(Mix(_pathHash, BitConverter.SingleToUInt32Bits(p.X)), BitConverter.SingleToUInt32Bits(p.Y));
    }

    private static ulong Mix(ulong hash, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (byte)(value >> (8 * i))) * FnvPrime;
        }
        return hash;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (_recording && !_followingReplay) _frames.RecordEvent(ReplayFrames.FocusEvent, hasFocus);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_recording && !_followingReplay) _frames.RecordEvent(ReplayFrames.PauseEvent, paused);
    }

    // A match cut short by closing the game is kept too, as far as it went.
    protected override void OnApplicationQuit()
    {
        if (!_recording || _followingReplay) return;
        _end = MatchEnd.Left;
        Finish();
    }

    private void OnScore(ZarvoBall ball, int points)
    {
        if (!_recording) return;
        var combo = ScoreCounter.ComboCount;
        if (combo > 0) _perfects++;
        if (combo > _maxCombo) _maxCombo = combo;
    }

    private void OnMatchEnded(bool lost)
    {
        if (!_recording) return;
        _end = lost ? MatchEnd.Lost : MatchEnd.Left;
        // This frame is recorded already when the end comes after the updates (or in the starting frame).
        if (_lastRecordedFrame == Time.FrameCount) Finish();
        else _endPending = true;
    }

    /// <summary>The outcome of the match followed now, as it stands.</summary>
    public MatchOutcome CurrentOutcome(MatchEnd end) => new(ScoreCounter.Score, _maxCombo, _perfects, _pathHash, end);

    private void Finish()
    {
        _recording = false;
        _endPending = false;
        var outcome = CurrentOutcome(_end);
        LastOutcome = outcome;
        if (_followingReplay || _pendingStart is not { } start) return;
        var replay = new MatchReplay
        {
            PhysicsVersion = start.PhysicsVersion,
            GameVersion = start.GameVersion,
            SessionSeed = SessionSeed,
            RandomState = start.RandomState,
            StartTime = start.StartTime,
            StartFrameTime = start.StartFrameTime,
            StartFixedAccumulator = start.StartFixedAccumulator,
            ScreenWidth = start.ScreenWidth,
            ScreenHeight = start.ScreenHeight,
            QuickGameplayMode = start.QuickGameplayMode,
            Profile = start.Profile,
            FrameCount = _frames.FrameCount,
            Frames = _frames.ToArray(),
            Outcome = outcome,
        };
        _pendingStart = null;
        LastReplay = replay;
        Library?.Save(replay);
        Recorded?.Invoke(replay);
    }

    /// <summary>The seed the host gave the session's random stream, kept in each replay for the reader.</summary>
    public static int SessionSeed { get; set; }
}
