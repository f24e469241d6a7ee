using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Platform;
using Zarvo.Game.UI;

namespace Zarvo.Bench;

/// <summary>
/// One headless frame of a match in the authored game scene: the ball kept in the air by a tap every half second,
/// baskets with their nets, the HUD, the banner. Reports time and bytes allocated per frame of steady play.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmark
{
    // Analytics go nowhere in a benchmark; the client is an outside service.
    private sealed class SilentAnalytics : Behaviour, IAnalyticsClient
    {
        public void SetAppVersion(string version) { }
        public void LogEvent(string category, string action, string label, long value) { }
        public void LogTiming(string category, long intervalMilliseconds, string timingName, string label) { }
        public void LogScreen(string screenName) { }
        public void StartSession() { }
        public void StopSession() { }
        public void Dispatch() { }
    }

    private sealed class SilentPlatform : IPlatformServices
    {
        public GameObject CreateAnalyticsClientTemplate()
        {
            var template = GameObject.CreateTemplate("Analytics");
            template.AddComponent<SilentAnalytics>();
            return template;
        }
    }

    private Scene _scene = null!;
    private readonly ManualInput _input = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Time.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        PreferencesStore.Current = PreferencesStore.CreateInMemory();
        _scene = GameSceneBuilder.Build(new SilentPlatform());
        _scene.InputBackend = _input;
        _scene.Frame(1f / 60f);
        ScreenManager.SelectScreen<GameplayScreen>();
        for (var i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Taps keep the ball up without scoring on purpose: the frame of ordinary play.
        if (++_frame % 30 == 0 && ZarvoGame.instance?.Ball is { } ball && ball.Center.Y < 0f)
        {
            _input.Click(new Vector2(270f, 700f));
        }
        _scene.Frame(1f / 60f);
    }
}
