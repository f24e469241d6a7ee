using Zarvo.Engine;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Analytics;

/// <summary>
/// Reports once per run how long the application took from start-up to the end of its first complete frame,
/// in whole milliseconds of real time.
/// </summary>
public sealed class LaunchTime : Behaviour
{
    [NonSerialized] private bool _isReported;

    protected override void LateUpdate()
    {
        if (_isReported) return;
        _isReported = true;
        var t = Time.RealtimeSinceStartup;
        var label = PlayerProfile.SessionIndex == 1 ? "FirstRun" : "";
        StatisticsManager.LogEvent(StatisticsAction.LaunchTime, StatisticsCategory.Ftue, label, (long)(t * 1000f));
    }
}
