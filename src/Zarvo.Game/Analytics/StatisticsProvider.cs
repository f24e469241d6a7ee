using Zarvo.Engine;

namespace Zarvo.Game.Analytics;

/// <summary>One destination of the statistics; the manager hands every call to each provider in its list.</summary>
public abstract class StatisticsProvider : Behaviour
{
    public abstract void LogEvent(StatisticsAction action, StatisticsCategory category, string label, long value);

    public abstract void LogTiming(StatisticsTimingCategory category, StatisticsTimingName timingName, long timingInterval, string label);

    public abstract void LogScreen(string screenName);
}
