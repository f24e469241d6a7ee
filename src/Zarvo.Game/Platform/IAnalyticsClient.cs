namespace Zarvo.Game.Platform;

/// <summary>
/// The hosted analytics client. Every call comes from the frame loop's thread and returns at once:
/// hits are only queued here, and the client writes and sends them on its own.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>The application version reported with every hit logged from now on.</summary>
    void SetAppVersion(string version);

    void LogEvent(string category, string action, string label, long value);

    /// <summary>A measured interval; note the interval comes before the timing's name.</summary>
    void LogTiming(string category, long intervalMilliseconds, string timingName, string label);

    void LogScreen(string screenName);

    /// <summary>Called when the application gains focus.</summary>
    void StartSession();

    /// <summary>Called when the application loses focus, right before <see cref="Dispatch"/>.</summary>
    void StopSession();

    /// <summary>Hands every queued hit over to be written and sent.</summary>
    void Dispatch();
}
