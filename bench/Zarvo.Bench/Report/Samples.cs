/*
 * Collects tick counts in an array that doubles when full, then condenses those added so far into
 * count, median, 99th percentile, maximum and mean.
 */
using System.Diagnostics;

namespace Zarvo.Bench.Report;

/// <summary>Stopwatch ticks of many runs of one thing, summarised as microseconds.</summary>
internal sealed class Samples
{
    private long[] _ticks;
    private int _count;

    public Samples(int capacity) => _ticks = new long[Math.Max(16, capacity)];

    public int Count => _count;

    public void Add(long ticks)
    {
        if (_count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[_count++] = ticks;
    }

    public Summary Summarise()
    {
        if (_count == 0) return default;
        // Sorting a copy cut to the count leaves out unused slots, whose zeros would sort first.
        var sorted = _ticks.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var t in sorted) sum += t;
        // Nearest rank: of 150 samples the 99th percentile is index 148 (148.5 rounded up, less
        // one), the median index 75.
        return new Summary(_count, Us(sorted[_count / 2]), Us(sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)]), Us(sorted[^1]), Us(sum / _count));
    }

    private static double Us(double ticks) => ticks * 1e6 / Stopwatch.Frequency;

    public readonly record struct Summary(int Count, double MedianUs, double P99Us, double MaxUs, double MeanUs);
}
