using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Replays;

/// <summary>
/// Plays a recorded match in the running scene. It takes over the frame loop (<see cref="Scene.Playback"/>): puts
/// the clocks, the physics time and the screen back as they were in the frame the match began in, starts the match
/// from its own update there (the random stream set back as the match starts), then runs the recorded frames with
/// their lengths, input and outside events. The viewer's own keys come from the host's input: Escape ends the
/// replay, Space or a click switches between normal speed and four times. While it plays, the profile is a copy
/// that is thrown away afterwards and the statistics are silent but for one "ReplayWatched" view.
/// It must come just before the <see cref="MatchRecorder"/> in the scene.
/// </summary>
public sealed class ReplayDirector : SingletonBehaviour<ReplayDirector>, IFramePlayback
{
    public const string WatchedScreenName = "ReplayWatched";
    public const int FastSpeed = 4;

    [NonSerialized] private MatchReplay? _replay;
    [NonSerialized] private ReplayFrameReader? _reader;
    [NonSerialized] private Scene? _scene;
    [NonSerialized] private IInputBackend? _viewerInput;
    [NonSerialized] private readonly InputSample _viewerSample = new();
    [NonSerialized] private PreferencesStore? _liveStore;
    [NonSerialized] private TimeState _liveTime;
    [NonSerialized] private ulong _liveRandom;
    [NonSerialized] private double _liveAccumulator;
    [NonSerialized] private int _warmUpFrames;
    [NonSerialized] private bool _started;
    [NonSerialized] private bool _startInUpdate;
    [NonSerialized] private bool _returnToResult;
    [NonSerialized] private int _played;
    [NonSerialized] private Action<bool>? _videoCallback;
    [NonSerialized] private bool? _videoLate;

    /// <summary>True while a replay plays.</summary>
    public static bool IsPlaying => instance is { _replay: not null };

    /// <summary>The replay playing now, or null.</summary>
    public MatchReplay? Current => _replay;

    /// <summary>0 to 1 through the replay.</summary>
    public float Progress => _replay is { FrameCount: > 0 } r ? Math.Clamp(_played / (float)r.FrameCount, 0f, 1f) : 0f;

    /// <summary>Recorded frames run per frame of the host: 1, or <see cref="FastSpeed"/>.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>When true (the command line), the application quits when the replay is over.</summary>
    public bool QuitWhenDone { get; set; }

    /// <summary>The outcome the replay came to, once it is over.</summary>
    public MatchOutcome? Outcome { get; private set; }

    /// <summary>Raised when a replay is over, with its outcome and whether it played to its end.</summary>
    public static event Action<MatchOutcome, bool>? Finished;

    /// <summary>
    /// Starts playing <paramref name="replay"/> at the next host frame. <paramref name="warmUpFrames"/> ordinary
    /// frames run first (a scene just built needs one to start its objects).
    /// </summary>
    public void Play(MatchReplay replay, int warmUpFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (_replay is not null) return;
        var scene = Scene.Active;
        if (scene is null) return;
        _scene = scene;
        _replay = replay;
        _reader = new ReplayFrameReader(replay.Frames);
        _warmUpFrames = warmUpFrames;
        _started = false;
        _played = 0;
        Speed = 1;
        Outcome = null;
        _videoCallback = null;
        _videoLate = null;
        _returnToResult = ScreenManager.GetActiveScreenName() == nameof(ResultScreen);
        scene.Playback = this;
    }

    /// <summary>The continue offer asks for a video while a replay plays: the recorded result answers it.</summary>
    public static void AwaitVideoResult(Action<bool> callback)
    {
        if (instance is { } director) director._videoCallback = callback;
    }

    public void Tick(Scene scene, float rawDeltaTime)
    {
        if (_warmUpFrames > 0)
        {
            _warmUpFrames--;
            scene.Frame(rawDeltaTime);
            return;
        }
        if (!_started)
        {
            Begin(scene);
            return;
        }
        ReadViewer();
        if (_replay is null) return;
        var renderer = scene.Renderer;
        try
        {
            for (var i = 0; i < Speed && _replay is not null; i++)
            {
                if (_played >= _replay.FrameCount || !_reader!.Next())
                {
                    End(completed: true);
                    return;
                }
                foreach (var (kind, value) in _reader.BeforeFrame)
                {
                    if (kind == ReplayFrames.FocusEvent) scene.NotifyFocus(value);
                    else scene.NotifyPause(value);
                }
                // Only the last frame of a tick is drawn.
                scene.Renderer = i == Speed - 1 ? renderer : null;
                _videoLate = _reader.VideoLate;
                scene.Frame(_reader.FrameTime);
                _played++;
            }
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Replay stopped: {e.Message}");
            End(completed: false);
        }
        finally
        {
            scene.Renderer = renderer;
        }
        if (_replay is not null && _played >= _replay.FrameCount) End(completed: true);
    }

    private void Begin(Scene scene)
    {
        var replay = _replay!;
        _started = true;
        _viewerInput = scene.InputBackend;
        _liveStore = PreferencesStore.Current;
        _liveTime = Time.FrameStartState;
        _liveRandom = GameRandom.State;
        _liveAccumulator = scene.FixedAccumulatorAtFrameStart;

        Log.Info($"Replay: {replay.FrameCount} frames, a match that came to {replay.Outcome.Score}");
        StatisticsManager.LogScreen(WatchedScreenName);
        StatisticsManager.Muted = true;
        PreferencesStore.Current = PreferencesStore.FromSnapshot(replay.Profile) ?? PreferencesStore.CreateInMemory();
        // The profile as the match began: its best score on the HUD, its ball.
        PlayerProfile.instance?.Reload();
        FirstSession.ReplayedQuickGameplayMode = replay.QuickGameplayMode;
        if (ZarvoGame.instance is { } game) game.Cleanup();
        Screen.Width = replay.ScreenWidth;
        Screen.Height = replay.ScreenHeight;

        Time.Restore(replay.StartTime);
        scene.RestoreFixedAccumulator(replay.StartFixedAccumulator);
        scene.InputBackend = _reader;
        _startInUpdate = true;
        scene.Frame(replay.StartFrameTime);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ZarvoGame.MatchStarting += OnMatchStarting;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ZarvoGame.MatchStarting -= OnMatchStarting;
    }

    private void OnMatchStarting()
    {
        if (_replay is not null && _startInUpdate) GameRandom.State = _replay.RandomState;
    }

    protected override void Update()
    {
        if (_replay is null) return;
        if (_startInUpdate)
        {
            ScreenManager.SelectScreen<GameplayScreen>();
            _startInUpdate = false;
            return;
        }
        if (_reader!.VideoInFrame is { } result) Answer(result);
    }

    protected override void LateUpdate()
    {
        if (_videoLate is { } result)
        {
            _videoLate = null;
            Answer(result);
        }
    }

    private void Answer(bool result)
    {
        var callback = _videoCallback;
        _videoCallback = null;
        callback?.Invoke(result);
    }

    private void ReadViewer()
    {
        if (_viewerInput is null || _replay is null) return;
        _viewerSample.ClearEdges();
        _viewerInput.Sample(_viewerSample);
        if (_viewerSample.KeyDown[(int)Key.Escape])
        {
            End(completed: false);
            return;
        }
        if (_viewerSample.KeyDown[(int)Key.Space] || _viewerSample.MouseDown[(int)MouseButton.Left] || HasNewTouch())
            Speed = Speed == 1 ? FastSpeed : 1;
    }

    private bool HasNewTouch()
    {
        foreach (var t in _viewerSample.Touches)
        {
            if (t.Phase == TouchPhase.Began) return true;
        }
        return false;
    }

    /// <summary>Stops the replay now (Escape does this), as if it had ended.</summary>
    public void Stop()
    {
        if (_replay is not null && _started) End(completed: false);
    }

    private void End(bool completed)
    {
        var scene = _scene!;
        var recorder = MatchRecorder.instance;
        var outcome = recorder is { IsFollowing: false, LastOutcome: { } done } ? done : recorder?.CurrentOutcome(0) ?? default;
        Outcome = outcome;
        Log.Info($"Replay over{(completed ? "" : " (stopped)")} after {_played} frames: score {outcome.Score}");
        _replay = null;
        _reader = null;
        scene.Playback = null;
        scene.InputBackend = _viewerInput;
        _videoCallback = null;

        if (QuitWhenDone)
        {
            Finished?.Invoke(outcome, completed);
            Application.Quit();
            return;
        }
        // Back where the viewer was, with nothing of the replay kept: the copy of the profile is dropped and the
        // clocks and the random stream go on from where they stood.
        if (ZarvoGame.instance is { } game) game.Cleanup();
        if (_returnToResult) ScreenManager.SelectScreen<ResultScreen>();
        else ScreenManager.SelectScreen<HomeScreen>();
        PreferencesStore.Current = _liveStore ?? PreferencesStore.Current;
        PlayerProfile.instance?.Reload();
        StatisticsManager.Muted = false;
        FirstSession.ReplayedQuickGameplayMode = null;
        Time.Restore(_liveTime);
        scene.RestoreFixedAccumulator(_liveAccumulator);
        GameRandom.State = _liveRandom;
        Finished?.Invoke(outcome, completed);
    }
}
