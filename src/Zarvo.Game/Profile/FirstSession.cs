using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Profile;

/// <summary>
/// The short quick-gameplay phase at the start of the very first launch (group A only), and the report of how long
/// that first session lasted, made when the application first loses focus.
/// </summary>
public sealed class FirstSession : SingletonBehaviour<FirstSession>
{
    /// <summary>Seconds of real time since start-up during which the quick-gameplay phase lasts.</summary>
    public const double FirstSessionTimeThresholdInSeconds = 600.0;

    [NonSerialized] private bool _isFirstSessionTimeReported;

    /// <summary>
    /// Group A, first launch, and less than ten minutes of real time since start-up. Evaluated at every call, so it
    /// turns false by itself. While it is true the match offers no continue and the result screen no rate request
    /// and no video reward.
    /// </summary>
    public static bool IsQuickGameplayMode => ReplayedQuickGameplayMode ?? IsQuickGameplayModeNow;

    /// <summary>While a replay runs: the value its match saw, as the replay's clock is not the one the match ran on.</summary>
    internal static bool? ReplayedQuickGameplayMode { get; set; }

    internal static bool IsQuickGameplayModeNow =>
        AbTest.A && PlayerProfile.SessionIndex == 1 && Time.RealtimeAsDouble < FirstSessionTimeThresholdInSeconds;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || _isFirstSessionTimeReported || PlayerProfile.SessionIndex != 1) return;
        _isFirstSessionTimeReported = true;
        StatisticsManager.LogEvent(StatisticsAction.FirstSessionTime, StatisticsCategory.Ftue, "", (long)Time.RealtimeAsDouble);
    }
}
