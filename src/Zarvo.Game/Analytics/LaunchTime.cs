using System.Globalization;
using Zarvo.Engine;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Analytics;

/// <summary>
/// Reports once per run how long the application took from start-up to the end of its first complete frame,
/// in whole milliseconds of real time, and writes it on the debug label.
/// <para>The engine's real time is read at the start of a frame, so the end of the first frame (drawing and the
/// buffer swap included) is the real time at the start of the second: the report is made then.</para>
/// </summary>
public sealed class LaunchTime : Behaviour
{
    public const string DebugPrefix = "Launch time: ";

    /// <summary>Shows the measured time; may be absent.</summary>
    public Label? debugLabel;

    [NonSerialized] private bool _isReported;
    [NonSerialized] private int _firstFrame = -1;

    protected override void Update()
    {
        if (_isReported) return;
        if (_firstFrame < 0)
        {
            _firstFrame = Time.FrameCount;
            return;
        }
        if (Time.FrameCount == _firstFrame) return;
        _isReported = true;
        var t = Time.RealtimeSinceStartup;
        var label = PlayerProfile.SessionIndex == 1 ? "FirstRun" : "";
        StatisticsManager.LogEvent(StatisticsAction.LaunchTime, StatisticsCategory.Ftue, label, (long)(t * 1000f));
        if (debugLabel.IsAlive())
        {
            debugLabel.GameObject.SetActive(true);
            debugLabel.Text = DebugPrefix + t.ToString("0.000", CultureInfo.InvariantCulture) + " s";
        }
    }
}
