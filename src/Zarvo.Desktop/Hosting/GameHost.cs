using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zarvo.Desktop.Audio;
using Zarvo.Desktop.Autoplay;
using Zarvo.Desktop.Backend;
using Zarvo.Desktop.CommandLine;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Profile;
using Zarvo.Game.Replays;
using Zarvo.Game.Frame;
using Zarvo.Game.Settings;
using Zarvo.Game.UI;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Start-up and shut-down, in this order: the log, the data folder (and its log file), the random seed,
/// the sound mixer (and its WAV file), the window (headless: none), the scene, the frame loop; then the quit notification and teardown.
/// </summary>
internal sealed class GameHost
{
    public const string LogFileName = "zarvo.log";
    public const string PreferencesFileName = "prefs.txt";
    public const int FontBaseSize = 96;

    private readonly CommandLineOptions _options;
    private readonly Func<Scene> _buildScene;
    private LogErrorCounter? _errorCounter;
    private int _seed;
    private string _dataPath = "";
    private MatchReplay? _replay;
    private (MatchOutcome Outcome, bool Completed)? _replayResult;
    private static readonly TimeSpan _stopGrace = TimeSpan.FromSeconds(3);
    private static volatile string? _stopSignal;
    private static volatile bool _stopHonoured;
    private static readonly Lock _stopGate = new();
    private static int _stopsAsked;
    private static PosixSignal _firstStop;
    private static long _firstStopAt;
    // The same signal again this soon is the one stop delivered twice: to the whole process group (a terminal's
    // Ctrl+C, a logout) and forwarded once more by a launcher such as `dotnet run`.
    private static readonly TimeSpan _stopEcho = TimeSpan.FromSeconds(1);
    // Held here so the timer lives until it fires.
    private static Timer? _stopWatchdog;

    /// <param name="buildScene">Builds the scene once the window (and so the screen size) exists.</param>
    public GameHost(CommandLineOptions options, Func<Scene> buildScene)
    {
        _options = options;
        _buildScene = buildScene;
    }

    public int Run()
    {
        var standardError = new StandardErrorLogSink();
        Log.AddSink(standardError);
        // From the start, so that errors while the scene is built count too.
        _errorCounter = _options.Summary ? new LogErrorCounter() : null;
        FileLogSink? fileLog = null;
        DataFolderLock? folderLock = null;
        // From the start: a stop during start-up is honoured too, and a second one (or a stop not honoured within
        // _stopGrace) ends the process at once, whatever it is doing.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnStopSignal);
        try
        {
            string dataPath;
            try
            {
                dataPath = DataFolder.ResolveForThisProcess(_options.DataDir);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException)
            {
                Log.Error($"cannot use the data folder: {ex.Message}");
                return ExitCodes.Failure;
            }
            bool folderMade;
            try
            {
                Directory.CreateDirectory(dataPath);
                folderMade = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // As with a read-only folder: the game plays, and keeps its progress in memory only.
                Log.Warning($"cannot write in the data folder {dataPath} ({ex.Message}); playing on, but nothing will be saved");
                folderMade = false;
            }
            if (folderMade)
            {
                folderLock = DataFolderLock.TryTake(dataPath, out var holder);
                if (folderLock is null)
                {
                    var who = holder.Length > 0 ? $" (process {holder})" : "";
                    var message = $"another copy of Zarvo{who} is using the data folder {dataPath}; close it first, or start this one with another --data-dir";
                    standardError.Write(LogLevel.Error, message);
                    if (!_options.Headless) RaylibWindow.ShowNotice(message, _options.Frames);
                    return ExitCodes.InUse;
                }
                try
                {
                    fileLog = new FileLogSink(Path.Combine(dataPath, LogFileName));
                    Log.AddSink(fileLog);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A read-only folder still holds the progress: the game plays with it, and each failed save says so.
                    Log.Warning($"cannot write in the data folder {dataPath} ({ex.Message}); playing on, but nothing will be saved");
                }
            }
            Application.DataPath = dataPath;
            Application.Version = BuildIdentity.Version;
            Log.Info($"Zarvo {Application.Version}, data folder {dataPath}");

            if (_options.ReplayPath is { } replayPath)
            {
                _replay = ReplayLibrary.Load(replayPath, out var problem);
                if (_replay is null)
                {
                    Log.Error($"--replay {replayPath} is refused: {problem}");
                    return ExitCodes.Failure;
                }
                // The match's own profile, in memory: a replay changes nothing of the player's.
                PreferencesStore.Current = PreferencesStore.FromSnapshot(_replay.Profile) ?? PreferencesStore.CreateInMemory();
                StatisticsManager.Muted = true;
            }
            else
            {
                // Before the scene that reads it is built; a damaged file is kept aside and reported by the store.
                PreferencesStore.Current = folderMade
                    ? PreferencesStore.Open(Path.Combine(dataPath, PreferencesFileName))
                    : PreferencesStore.CreateInMemory();
            }
            _dataPath = dataPath;
            // Before the window opens, which takes its frame cap and full screen from them.
            GameSettings.Load();

            _seed = _options.Seed ?? Environment.TickCount;
            GameRandom.InitState(_seed);
            EffectsRandom.InitState(_seed);
            Log.Info($"Random seed {_seed}");

            // The mixer runs in every run, device or not, so the game is the same with or without sound.
            AudioMixer.Current = new AudioMixer();
            WavFileOutput? wav = null;
            if (_options.AudioOutPath is { } wavPath)
            {
                wav = WavFileOutput.Create(wavPath, out var problem);
                if (wav is null)
                {
                    Log.Error(problem!);
                    AudioMixer.Current = null;
                    return ExitCodes.Failure;
                }
                AudioMixer.Current.AddOutput(wav);
            }
            try
            {
                var code = _options.Headless ? RunHeadless() : RunWindow();
                if (_stopSignal is { } signal) Log.Info($"Stopped by {signal}; the game quit as from its window");
                return code;
            }
            catch (Exception ex)
            {
                // One line on the terminal; the whole story in the log file.
                standardError.Write(LogLevel.Error, $"stopped by an unexpected error: {ex.GetType().Name}: {ex.Message}");
                fileLog?.Write(LogLevel.Error, $"stopped by an unexpected error: {ex}");
                return ExitCodes.Failure;
            }
            finally
            {
                AudioMixer.Current = null;
                if (wav is not null)
                {
                    wav.Dispose();
                    Log.Info($"Wrote the run's sound to {wav.Path}");
                }
            }
        }
        finally
        {
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
            _errorCounter?.Dispose();
            Log.RemoveSink(standardError);
            folderLock?.Dispose();
        }
    }

    private int RunHeadless()
    {
        // A replay lays the field out for the screen its match was played on.
        if (_replay is not null)
        {
            Screen.Width = _replay.ScreenWidth;
            Screen.Height = _replay.ScreenHeight;
        }
        var scene = _buildScene();
        SetUpReplays();
        var (bot, summary) = AddRunTools(scene);
        try
        {
            if (bot is not null) scene.InputBackend = bot.Input;
            scene.NotifyFocus(true);
            var restless = bot?.Restless;
            var frameLimit = _options.Frames ?? (_replay is null ? CommandLineParser.DefaultHeadlessFrames : int.MaxValue);
            var stats = _options.FrameStats ? new HeadlessFrameStats(frameLimit) : null;
            var frames = HeadlessHost.Run(scene, frameLimit, restless is null ? null : () => restless.ApplyWindowEvents(scene), stats);
            if (stats is not null) Log.Info(stats.Describe());
            HonourStop();
            Log.Info($"Ran {frames} frames headless");
            // A reset of the progress ended the run: the old scene must not save what it knew.
            if (Application.RestartRequested) Log.Info("The game asked to start again; headless, it ends instead");
            else scene.NotifyQuit();
            return ExitCodes.Ok;
        }
        finally
        {
            PrintSummary(summary);
            PrintReplaySummary();
            scene.Dispose();
        }
    }

    private int RunWindow()
    {
        if (_options.FontPath is not null && !File.Exists(_options.FontPath))
        {
            Log.Error($"--font: no such file '{_options.FontPath}'");
            return ExitCodes.Usage;
        }
        Application.UrlOpener = new DesktopUrlOpener();
        Font.Default = new Font(FontLocator.Locate(_options.FontPath), FontBaseSize);
        var kept = WindowPlacement.Load(PreferencesStore.Current);
        var size = _options.WindowSize;
        // The scene is built on another core while the window opens, for the window's size at start (the one kept
        // from the last quit, or the command line's): the builder reads Screen, so the window writes it only once the
        // build is done. The pictures are then painted ahead on the other cores.
        var (startWidth, startHeight) = size ?? (kept is { } k ? (k.Width, k.Height) : (RaylibWindow.StartWidth, RaylibWindow.StartHeight));
        Screen.Width = startWidth;
        Screen.Height = startHeight;
        var building = Task.Run(BuildNotingPictures);
        using var window = RaylibWindow.Open(out var problem, _options.Uncapped, kept, size);
        if (window is null)
        {
            Log.Error(problem ?? "no display");
            building.GetAwaiter().GetResult().Scene.Dispose();
            return ExitCodes.Failure;
        }
        RaylibAudio.Open();
        if (RaylibAudio.Output is { } speakers) AudioMixer.Current?.AddOutput(speakers);
        using var draw = new RaylibDrawContext();
        var renderer = new RaylibSceneRenderer(draw, _options.ScreenshotPath, CommandLineParser.ScreenshotFrameOf(_options), _options.ScreenshotCount ?? 1);
        var (scene, pictures) = building.GetAwaiter().GetResult();
        // The settings reach the window only from here, on this thread (the scene was built on another).
        GameSettings.Display = new RaylibDisplay(_options.Uncapped, window.Pacer, window.NoteWindowedPlace);
        GameSettings.ApplyAll();
        try
        {
            while (true)
            {
                draw.PaintedAhead = PicturePainter.PaintAhead(scene, pictures).Queued;
                window.UpdateScreen();
                SetUpReplays();
                var restart = false;
                var (bot, summary) = AddRunTools(scene);
                try
                {
                    // With the bot the window only shows its play; a person watches.
                    scene.InputBackend = bot is not null ? bot.Input : new RaylibInput();
                    scene.Renderer = renderer;
                    // The window opens with the focus; the loop reports every change from here on.
                    scene.NotifyFocus(true);
                    window.Run(scene, _options.Frames, _options.FrameStats ? new WindowFrameStats(draw) : null);
                    // A stop signal wins over a reset's new start; either way the scene that knew the old progress
                    // goes without the quit notification, so it saves nothing of it.
                    var resetAsked = Application.RestartRequested;
                    restart = resetAsked && _stopSignal is null;
                    if (!restart) HonourStop();
                    KeepWindow(window);
                    if (!resetAsked) scene.NotifyQuit();
                }
                finally
                {
                    PrintSummary(summary);
                    PrintReplaySummary();
                    scene.Dispose();
                }
                if (!restart) break;
                // A reset of the progress: the old scene went without saving, the new one starts as a first launch.
                Application.ClearRestart();
                Log.Info("Starting again as at a first launch");
                (scene, pictures) = BuildNotingPictures();
            }
        }
        finally
        {
            GameSettings.Display = null;
            if (RaylibAudio.Output is { } device) AudioMixer.Current?.RemoveOutput(device);
            RaylibAudio.Close();
        }
        if (_options.ScreenshotPath is not null && renderer.ScreenshotSaved != true)
        {
            if (renderer.ScreenshotSaved is null) Log.Error("The window closed before the screenshot frame.");
            return ExitCodes.Failure;
        }
        return ExitCodes.Ok;
    }

    // The scene, and every picture made while it was built: templates and skins too, not only what its objects show.
    private (Scene Scene, IReadOnlyCollection<Texture2D> Pictures) BuildNotingPictures()
    {
        using var book = PictureBook.Open();
        return (_buildScene(), book.Pictures);
    }

    // The window's place and full screen for the next launch (full screen is a setting, kept as it changes).
    private static void KeepWindow(RaylibWindow window)
    {
        var store = PreferencesStore.Current;
        WindowPlacement.Keep(store, window.WindowedPlace);
        store.Save();
    }

    private static void ShowDebugOverlay(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<DebugOverlay>(includeInactive: true) is { } overlay) overlay.SetShown(true);
        }
    }

    // A logout, kill or Ctrl+C ends the loop like the close button, so the quit saves what it saves.
    private static void OnStopSignal(PosixSignalContext context)
    {
        // Runs on another thread: only ask the loop to end; it quits between frames.
        context.Cancel = true;
        var signal = context.Signal;
        lock (_stopGate)
        {
            if (_stopsAsked++ > 0)
            {
                if (signal == _firstStop && Stopwatch.GetElapsedTime(_firstStopAt) < _stopEcho) return;
                ForceStop(signal, "a second stop signal");
                return;
            }
            _firstStop = signal;
            _firstStopAt = Stopwatch.GetTimestamp();
        }
        _stopSignal = signal.ToString();
        _stopWatchdog = new Timer(_ =>
        {
            if (!_stopHonoured) ForceStop(signal, $"the stop was not honoured within {_stopGrace.TotalSeconds:0} s");
        }, null, _stopGrace, Timeout.InfiniteTimeSpan);
        Application.Quit();
    }

    /// <summary>
    /// Every match is recorded into the data folder's replays/; with --replay the scene plays that match instead,
    /// from its first frame, and the run ends with it.
    /// </summary>
    private void SetUpReplays()
    {
        if (MatchRecorder.instance is not { } recorder || ReplayDirector.instance is not { } director) return;
        MatchRecorder.SessionSeed = _seed;
        ReplayBuildSettings.KeptMatches = _options.ReplaysKept ?? CommandLineParser.ReplaysKeptDefault;
        if (_replay is null)
        {
            recorder.Library = new ReplayLibrary(Path.Combine(_dataPath, ReplayBuildSettings.FolderName), PlayerProfile.SessionIndex);
            return;
        }
        director.QuitWhenDone = true;
        ReplayDirector.Finished += (outcome, completed) => _replayResult = (outcome, completed);
        director.Play(_replay, warmUpFrames: 1);
    }

    private void PrintReplaySummary()
    {
        if (_replay is null) return;
        var recorded = _replay.Outcome;
        if (_replayResult is not { } result)
        {
            Log.Error("The replay did not come to its end.");
            return;
        }
        var o = result.Outcome;
        var same = o.Score == recorded.Score && o.PathHash == recorded.PathHash && o.MaxCombo == recorded.MaxCombo && o.Perfects == recorded.Perfects;
        if (!same) Log.Warning($"The replay came to score {o.Score}, path {o.PathHashText}; the match had {recorded.Score}, path {recorded.PathHashText}");
        if (!_options.Summary) return;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"replay\":{JsonSerializer.Serialize(_options.ReplayPath!, ReplayJson.Default.String)},\"frames\":{_replay.FrameCount},\"completed\":{Bool(result.Completed)},\"score\":{o.Score},\"maxCombo\":{o.MaxCombo},\"perfects\":{o.Perfects},\"pathHash\":\"{o.PathHashText}\",\"recorded\":{{\"score\":{recorded.Score},\"maxCombo\":{recorded.MaxCombo},\"perfects\":{recorded.Perfects},\"pathHash\":\"{recorded.PathHashText}\"}},\"same\":{Bool(same)}}}"));
        Console.Out.Flush();
    }

    private static string Bool(bool b) => b ? "true" : "false";

    // The frame loop has seen the stop: the quit that follows is the game's own and is left to finish.
    private static void HonourStop() => _stopHonoured = true;

    private static void ForceStop(PosixSignal signal, string why)
    {
        Console.Error.WriteLine($"zarvo: [error] stopped at once by {signal} ({why}); what was not saved yet is lost");
        Log.Error($"Stopped at once by {signal} ({why})");
        // The shell's convention: 128 and the signal's number.
        ImmediateExit.Now(128 + signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            _ => 15,
        });
    }

    /// <summary>The bot and the run summary the command line asks for, added to the built scene.</summary>
    private (AutoplayBot? Bot, RunSummary? Summary) AddRunTools(Scene scene)
    {
        if (_options.Debug) ShowDebugOverlay(scene);
        if (_replay is not null || (!_options.Autoplay && !_options.Summary)) return (null, null);
        scene.Activate();
        var tools = new GameObject("Run tools");
        AutoplayBot? bot = null;
        if (_options.Autoplay)
        {
            bot = tools.AddComponent<AutoplayBot>();
            // Its own stream, so the bot's aim leaves the game's random draws as they are.
            bot.Seed = _seed;
            bot.WatchesReplays = _options.WatchReplays;
            if (_options.Soak) bot.Restless = new RestlessHabits(_seed + 1);
        }
        RunSummary? summary = null;
        if (_options.Summary)
        {
            summary = tools.AddComponent<RunSummary>();
            summary.ErrorCounter = _errorCounter;
            summary.Restless = bot?.Restless?.Counts;
        }
        return (bot, summary);
    }

    // Before the scene is torn down, while the profile can still be read; standard output carries nothing else.
    private static void PrintSummary(RunSummary? summary)
    {
        if (summary is null) return;
        Console.Out.WriteLine(summary.ToJsonLine());
        Console.Out.Flush();
    }
}

/// <summary>Source-generated JSON for the replay summary's text fields.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class ReplayJson : JsonSerializerContext;
