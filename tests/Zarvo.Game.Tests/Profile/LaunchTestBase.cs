using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Authoring;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Tests.Profile;

/// <summary>
/// Launches of the game's data core against a real preferences file in a temporary folder. Each
/// <see cref="Launch"/> ends the previous run the way a killed process does (nothing saved on the way out) and
/// starts a new one that reads the file again.
/// </summary>
[Collection(GameStateCollection.Name)]
public abstract class LaunchTestBase : IDisposable
{
    // Drawing the icons takes a moment; the templates hold no run-time state, so every launch can share them.
    private static readonly Lazy<BallCatalogue> _standardCatalogue = new(BallCatalogue.Create);

    private readonly PreferencesStore _previousStore = PreferencesStore.Current;
    private readonly string _previousDataPath = Application.DataPath;
    private readonly string _previousVersion = Application.Version;
    private Scene? _scene;

    protected LaunchTestBase()
    {
        EngineState.Reset();
        Application.DataPath = Folder.Path;
        Application.Version = "1.4";
    }

    protected TempFolder Folder { get; } = new();

    protected CapturingLogSink Log { get; } = new();

    protected string PrefsPath => Folder.File("preferences.json");

    protected Scene Scene => _scene ?? throw new InvalidOperationException("Nothing is launched.");

    protected DataCore Core { get; private set; } = null!;

    protected static BallCatalogue Standard => _standardCatalogue.Value;

    /// <summary>The recording client of the current run.</summary>
    protected RecordingAnalyticsClient Analytics =>
        Core.Analytics.Client as RecordingAnalyticsClient ?? throw new InvalidOperationException("This run does not record analytics.");

    protected DataCore Launch(BallCatalogue? catalogue = null, AbTest.Entry[]? groups = null, IPlatformServices? platform = null)
    {
        BeginRun();
        Core = DataCoreBuilder.Build(platform ?? new RecordingPlatform(), catalogue ?? Standard, groups ?? OnlyGroupA());
        return Core;
    }

    /// <summary>Ends the current run and starts an empty scene over the stored file, for tests that build their own objects.</summary>
    protected Scene BeginRun()
    {
        EndRun();
        Time.Reset();
        _scene = new Scene("Launch");
        PreferencesStore.Current = PreferencesStore.Open(PrefsPath);
        return _scene;
    }

    /// <summary>What the file holds now, read the way the next launch reads it.</summary>
    /// <summary>The preferences file as a fresh launch reads it, once saves in flight have landed.</summary>
    protected PreferencesStore Stored()
    {
        PreferencesStore.Current.WaitForBackgroundSave();
        return PreferencesStore.Open(PrefsPath);
    }

    /// <summary>Writes values straight into the file before a launch, as another build or a person might.</summary>
    protected void Seed(Action<PreferencesStore> write)
    {
        var store = PreferencesStore.Open(PrefsPath);
        write(store);
        store.Save();
    }

    protected void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Scene.Frame(dt);
    }

    /// <summary>Every installation lands in group A, so the first-launch rules apply.</summary>
    protected static AbTest.Entry[] OnlyGroupA() => [new AbTest.Entry { active = true, name = "A", count = 100 }];

    /// <summary>Every installation lands in group B.</summary>
    protected static AbTest.Entry[] OnlyGroupB() =>
        [new AbTest.Entry { active = false, name = "A" }, new AbTest.Entry { active = true, name = "B", count = 100 }];

    protected void EndRun()
    {
        _scene?.Dispose();
        _scene = null;
    }

    public virtual void Dispose()
    {
        EndRun();
        EngineState.Reset();
        PreferencesStore.Current = _previousStore;
        Application.DataPath = _previousDataPath;
        Application.Version = _previousVersion;
        Log.Dispose();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
