using System.Diagnostics;
using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Time since the process started, counting what ran before Main (the runtime loading itself). The process's age is
/// read once from the system (to about 10 ms on Linux) and carried on with the monotonic clock.
/// </summary>
internal static class LaunchClock
{
    private static readonly TimeSpan _ageWhenRead = ReadAge();
    private static readonly long _readAt = Stopwatch.GetTimestamp();

    public static TimeSpan SinceProcessStart => _ageWhenRead + Stopwatch.GetElapsedTime(_readAt);

    private static bool _logged;

    /// <summary>
    /// The line both hosts log once their first frame is complete; the benchmarks read it from the log. Only the
    /// launch's first frame counts: a game started again in the same process (after a reset) logs nothing.
    /// </summary>
    public static void LogFirstFrame()
    {
        if (_logged) return;
        _logged = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Launch: first frame complete after {SinceProcessStart.TotalMilliseconds:F0} ms"));
    }

    private static TimeSpan ReadAge()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var age = DateTime.Now - self.StartTime;
            return age > TimeSpan.Zero ? age : TimeSpan.Zero;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without it real time counts from the first look at this clock, as it did before.
            return TimeSpan.Zero;
        }
    }
}
