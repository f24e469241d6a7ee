/*
 * Keeps analytics calls in memory as lines of text that tests can compare whole. Each interface
 * method appends one line that starts with its own word, and Events picks the lines starting with
 * "event " and cuts that word off.
 */
using System.Globalization;
using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Tests.Profile;

/// <summary>Stands in for the hosted analytics client: every call becomes one line of text, in order.</summary>
public sealed class RecordingAnalyticsClient : Behaviour, IAnalyticsClient
{
    public string version = "";

    [NonSerialized] private readonly List<string> _calls = [];

    /// <summary>
    /// A live view, not a copy: later calls show up in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Only the event lines, as "category action label value".</summary>
    public IEnumerable<string> Events => _calls.Where(c => c.StartsWith("event ", StringComparison.Ordinal)).Select(c => c["event ".Length..]);

    public void Clear() => _calls.Clear();

    public void SetAppVersion(string version)
    {
        this.version = version;
        _calls.Add("version " + version);
    }

    /// <summary>
    /// An empty label still leaves its two spaces, as in "event Ftue FirstSessionTime  75". Tests
    /// match this text exactly, so its layout must stay.
    /// </summary>
    public void LogEvent(string category, string action, string label, long value) =>
        _calls.Add($"event {category} {action} {label} {value.ToString(CultureInfo.InvariantCulture)}");

    public void LogTiming(string category, long intervalMilliseconds, string timingName, string label) =>
        _calls.Add($"timing {category} {intervalMilliseconds.ToString(CultureInfo.InvariantCulture)} {timingName} {label}");

    public void LogScreen(string screenName) => _calls.Add("screen " + screenName);

    public void StartSession() => _calls.Add("start");

    public void StopSession() => _calls.Add("stop");

    public void Dispatch() => _calls.Add("dispatch");
}
