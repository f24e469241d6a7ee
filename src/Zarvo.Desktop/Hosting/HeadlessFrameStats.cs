using System.Diagnostics;
using System.Globalization;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Times of headless frames (the scene's whole frame), for one log line at exit: the first frame apart, the mean of
/// the rest of the first minute of game time and of what follows it, so code that runs slow until it is compiled
/// or warmed shows as a first minute dearer than the later ones.
/// </summary>
internal sealed class HeadlessFrameStats
{
    /// <summary>Frames in the first minute of game time.</summary>
    public const int FirstMinuteFrames = 3600;

    private long[] _ticks;
    private int _count;

    public HeadlessFrameStats(int expectedFrames) => _ticks = new long[Math.Clamp(expectedFrames, 16, 1 << 20)];

    public void Add(long ticks)
    {
        if (_count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[_count++] = ticks;
    }

    public string Describe()
    {
        static double Us(double t) => t * 1e6 / Stopwatch.Frequency;
        if (_count == 0) return "Frame stats: frames=0";
        var rest = _ticks.AsSpan(1, _count - 1);
        var firstMinute = rest[..Math.Min(rest.Length, FirstMinuteFrames - 1)];
        var later = rest[firstMinute.Length..];
        var sorted = rest.ToArray();
        Array.Sort(sorted);
        static double Mean(ReadOnlySpan<long> s)
        {
            if (s.IsEmpty) return 0;
            double sum = 0;
            foreach (var t in s) sum += t;
            return sum / s.Length;
        }
        var median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        var p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        var max = sorted.Length == 0 ? 0 : sorted[^1];
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame stats: frames={_count} firstFrameUs={Us(_ticks[0]):F1} medianUs={Us(median):F1} p99Us={Us(p99):F1} maxUs={Us(max):F1} " +
            $"firstMinuteMeanUs={Us(Mean(firstMinute)):F1} laterMeanUs={Us(Mean(later)):F1} laterFrames={later.Length}");
    }
}
