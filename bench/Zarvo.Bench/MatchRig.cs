using Zarvo.Desktop.Autoplay;
using Zarvo.Desktop.Hosting;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Match;
using Zarvo.Services.Ads;
using Zarvo.Testing;

namespace Zarvo.Bench;

/// <summary>
/// The authored game scene as `--headless --autoplay` runs it: the desktop's outside services, a data folder of its
/// own (preferences, analytics, log), the bot as the input device and frames of exactly 1/60 s.
/// </summary>
internal sealed class MatchRig : IDisposable
{
    public const float FrameTime = HeadlessHost.FrameTime;

    private readonly FileLogSink _log;
    private readonly LoopbackServer _time;

    private MatchRig(string dataDir, FileLogSink log, LoopbackServer time, Scene scene, AutoplayBot bot, MatchWatch watch, BotClock clock)
    {
        BotClock = clock;
        _time = time;
        DataDir = dataDir;
        _log = log;
        Scene = scene;
        Bot = bot;
        Watch = watch;
    }

    public string DataDir { get; }

    public Scene Scene { get; }

    public AutoplayBot Bot { get; }

    public MatchWatch Watch { get; }

    /// <summary>Stopwatch ticks the bot has taken so far.</summary>
    public BotClock BotClock { get; }

    public static MatchRig Start(int seed = 7)
    {
        Time.Reset();
        Physics2D.Reset();
        Application.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-").FullName;
        var log = new FileLogSink(Path.Combine(dataDir, GameHost.LogFileName));
        Log.AddSink(log);
        Application.DataPath = dataDir;
        PreferencesStore.Current = PreferencesStore.Open(Path.Combine(dataDir, GameHost.PreferencesFileName));
        GameRandom.InitState(seed);
        // As the host runs it: a mixer in every run, so a frame's cost includes its sound.
        AudioMixer.Current = new AudioMixer();
        // A time server on this machine, so the measured game has its internet time as a connected player's does
        // (without one, every failed round of requests shows up as network garbage, which is not what steady play costs).
        var time = new LoopbackServer(_ => LoopbackServer.Reply.Date(DateTime.UtcNow));
        var scene = GameSceneBuilder.Build(new DesktopPlatformServices(AdsMode.Always, [time.Url]));
        // As the host adds its run tools: after the scene is built, in the scene.
        scene.Activate();
        var tools = new GameObject("Run tools");
        var bot = tools.AddComponent<AutoplayBot>();
        bot.Seed = seed;
        var watch = tools.AddComponent<MatchWatch>();
        // The bot acts in its clock's Update, which times it: the frame without the bot is the frame less that.
        bot.Enabled = false;
        var clock = tools.AddComponent<BotClock>();
        clock.Bot = bot;
        scene.InputBackend = bot.Input;
        scene.NotifyFocus(true);
        return new MatchRig(dataDir, log, time, scene, bot, watch, clock);
    }

    public void Frame() => Scene.Frame(FrameTime);

    /// <summary>Runs frames until a match is under way (the bot has pressed PLAY and the ball is in the air).</summary>
    public void PlayUntilMatch(int atLeastFrames, int giveUpAfter = 60 * 60)
    {
        for (var i = 0; i < giveUpAfter && (i < atLeastFrames || !Watch.InMatch); i++) Frame();
        if (!Watch.InMatch) throw new InvalidOperationException("no match started: the bot did not get past the menus");
    }

    public void Dispose()
    {
        Scene.Dispose();
        AudioMixer.Current = null;
        _time.Dispose();
        Log.RemoveSink(_log);
        _log.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temporary folder.
        }
    }
}

/// <summary>Counts matches and scores from the game's public state and events; nothing of it allocates per frame.</summary>
internal sealed class MatchWatch : Behaviour
{
    [NonSerialized] private ZarvoGame.State _last = ZarvoGame.State.Initial;

    public int Matches { get; private set; }

    public int Scores { get; private set; }

    /// <summary>Frames since the last match began (0 in the frame that saw it begin).</summary>
    public int MatchFrame { get; private set; } = int.MaxValue;

    /// <summary>A match runs: waiting for the first score, scoring, or in the slow motion after the timer.</summary>
    public bool InMatch => ZarvoGame.instance?.CurrentState is ZarvoGame.State.WaitForFirstScore or ZarvoGame.State.Gameplay or ZarvoGame.State.TimerFinished;

    protected override void OnEnable() => ScoreCounter.OnScore += OnScore;

    protected override void OnDisable() => ScoreCounter.OnScore -= OnScore;

    protected override void Update()
    {
        var state = ZarvoGame.instance?.CurrentState ?? ZarvoGame.State.Initial;
        if (state == ZarvoGame.State.WaitForFirstScore && _last is ZarvoGame.State.Initial or ZarvoGame.State.Defeated)
        {
            Matches++;
            MatchFrame = 0;
        }
        else if (MatchFrame < int.MaxValue)
        {
            MatchFrame++;
        }
        _last = state;
    }

    private void OnScore(ZarvoBall ball, int points) => Scores++;
}

/// <summary>Runs the bot in its place in the frame and adds up the Stopwatch ticks it takes.</summary>
internal sealed class BotClock : Behaviour
{
    [NonSerialized] public AutoplayBot? Bot;

    public long Ticks { get; private set; }

    protected override void Update()
    {
        if (Bot is null) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Bot.Act();
        Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }
}
