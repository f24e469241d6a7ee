namespace Zarvo.Services.Analytics;

/// <summary>What a hit records; written in snake case ("session_start").</summary>
internal enum AnalyticsHitType
{
    Event,
    Timing,
    Screen,
    SessionStart,
    SessionEnd,
}
