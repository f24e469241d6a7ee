using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Analytics;

/// <summary>
/// Sends the statistics to the hosted analytics service through its client object, turning the enumerations into
/// their names. Opens a session when the application gains focus and closes it, sending what is queued, when it
/// loses focus. Created after the A/B test, whose group goes into the reported version.
/// </summary>
public sealed class AnalyticsStatisticsProvider : StatisticsProvider
{
    /// <summary>A template object carrying the analytics client, authored with the service's settings.</summary>
    public GameObject? analyticsClientTemplate;

#pragma warning disable IDE1006 // named as the authored scene names it
    [NonSerialized] private IAnalyticsClient? analyticsClient;
#pragma warning restore IDE1006

    /// <summary>The live client cloned from the template; null when it could not be made or is destroyed.</summary>
    internal IAnalyticsClient? Client => analyticsClient is EngineObject owner && !owner.IsAlive() ? null : analyticsClient;

    public override void LogEvent(StatisticsAction action, StatisticsCategory category, string label, long value) =>
        Client?.LogEvent(EnumNames<StatisticsCategory>.Of(category), EnumNames<StatisticsAction>.Of(action), label, value);

    public override void LogTiming(StatisticsTimingCategory category, StatisticsTimingName timingName, long timingInterval, string label) =>
        Client?.LogTiming(EnumNames<StatisticsTimingCategory>.Of(category), timingInterval, EnumNames<StatisticsTimingName>.Of(timingName), label);

    public override void LogScreen(string screenName) => Client?.LogScreen(screenName);

    protected override void Awake()
    {
        EnumNames<StatisticsCategory>.Prepare();
        EnumNames<StatisticsAction>.Prepare();
        EnumNames<StatisticsTimingCategory>.Prepare();
        EnumNames<StatisticsTimingName>.Prepare();
        if (!analyticsClientTemplate.IsAlive())
        {
            Log.Error("AnalyticsStatisticsProvider: no analytics client template is set; statistics are not sent");
            return;
        }
        var template = analyticsClientTemplate.GetComponent<IAnalyticsClient>();
        if (template is null)
        {
            Log.Error($"AnalyticsStatisticsProvider: the template '{analyticsClientTemplate.Name}' has no analytics client; statistics are not sent");
            return;
        }

        // Set on the template so the clone starts with the version that carries the player's group.
        template.SetAppVersion(AbTest.GetVersion());
        var clone = ObjectExtensions.CreateInstance(analyticsClientTemplate.Transform, Transform, null);
        analyticsClient = clone.GameObject.GetComponent<IAnalyticsClient>();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (Application.IsEditor || Client is not { } client) return;
        if (hasFocus)
        {
            client.StartSession();
            return;
        }
        client.StopSession();
        client.Dispatch();
    }
}
