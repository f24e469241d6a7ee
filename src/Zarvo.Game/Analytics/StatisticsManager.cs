using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Analytics;

/// <summary>
/// The one way the game records what the player does: events, timings and screen views, each handed to every
/// provider in list order. Output is off inside the authoring editor unless asked for; calls without a registered
/// manager, with output off or with no providers are dropped.
/// </summary>
public sealed class StatisticsManager : SingletonBehaviour<StatisticsManager>
{
    private bool _sendStatisticsFromEditor;
    private List<StatisticsProvider> _providers = [];

#pragma warning disable IDE1006 // named as the authored scene names it
    [NonSerialized] private bool isOutputEnabled;
#pragma warning restore IDE1006

    /// <summary>Whether statistics are sent also inside the authoring editor; authored, off by default.</summary>
    internal bool SendStatisticsFromEditor
    {
        get => _sendStatisticsFromEditor;
        set => _sendStatisticsFromEditor = value;
    }

    /// <summary>The providers, in the order they receive every call; authored.</summary>
    internal List<StatisticsProvider> Providers => _providers;

    /// <summary>Adds a provider after the authored ones (a host's own recorder, for example).</summary>
    public void AddProvider(StatisticsProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (!_providers.Contains(provider)) _providers.Add(provider);
    }

    private static bool IsOutputEnabled => instance is { isOutputEnabled: true } && !Muted;

    /// <summary>True while a replay plays: what it shows is not something the player does now.</summary>
    public static bool Muted { get; set; }

    public static void LogEvent(StatisticsAction action, StatisticsCategory category, string label, long value)
    {
        if (!IsOutputEnabled) return;
        var providers = instance!._providers;
        for (var i = 0; i < providers.Count; i++)
        {
            var provider = providers[i];
            if (!provider.IsAlive()) continue;
            try
            {
                provider.LogEvent(action, category, label ?? "", value);
            }
            catch (Exception e)
            {
                Report(provider, e);
            }
        }
    }

    public static void LogTiming(StatisticsTimingCategory category, StatisticsTimingName timingName, long timingInterval, string label)
    {
        if (!IsOutputEnabled) return;
        var providers = instance!._providers;
        for (var i = 0; i < providers.Count; i++)
        {
            var provider = providers[i];
            if (!provider.IsAlive()) continue;
            try
            {
                provider.LogTiming(category, timingName, timingInterval, label ?? "");
            }
            catch (Exception e)
            {
                Report(provider, e);
            }
        }
    }

    public static void LogScreen(string screenName)
    {
        if (!IsOutputEnabled) return;
        var providers = instance!._providers;
        for (var i = 0; i < providers.Count; i++)
        {
            var provider = providers[i];
            if (!provider.IsAlive()) continue;
            try
            {
                provider.LogScreen(screenName ?? "");
            }
            catch (Exception e)
            {
                Report(provider, e);
            }
        }
    }

    protected override void Awake() => isOutputEnabled = !Application.IsEditor || _sendStatisticsFromEditor;

    // One failing provider must not keep the call from the others, nor reach the caller.
    private static void Report(StatisticsProvider provider, Exception e) =>
        Log.Error($"StatisticsManager: {provider.GetType().Name} failed: {e.Message}");
}
