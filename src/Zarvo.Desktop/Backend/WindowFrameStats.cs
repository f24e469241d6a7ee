using System.Diagnostics;
using System.Globalization;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Times of the window's frames (BeginDrawing to EndDrawing, the buffer swap included) and what each drew, for one
/// log line at exit. The first frames are left out of the figures: they upload textures, compile shaders and run code
/// for the first time; what is late among them after the very first is counted on its own.
/// </summary>
internal sealed class WindowFrameStats
{
    public const int WarmUpFrames = 120;

    // A frame held to 60 a second that takes longer than a 60th and a millisecond has missed its turn on the screen.
    private static readonly long _lateTicks = (long)(Stopwatch.Frequency * (1.0 / 60.0 + 0.001));

    private readonly RaylibDrawContext _draw;
    private long[] _ticks = new long[1 << 14];
    private int _count;
    private int _seen;
    private long _quads;
    private double _quadPixels;
    private long _meshes;
    private long _meshTriangles;
    private long _texts;
    private long _glyphs;
    private int _latePaints;
    private int _lateWaits;
    private int _lateAfterFirst;
    private long _longestAfterFirst;

    public WindowFrameStats(RaylibDrawContext draw) => _draw = draw;

    /// <summary>Takes one frame's time in stopwatch ticks and its draw counts.</summary>
    public void Add(long ticks)
    {
        var counts = _draw.TakeCounts();
        // The first frame may paint what it shows; any later paint is a stall the player can meet.
        if (++_seen > 1)
        {
            _latePaints += counts.Paints;
            _lateWaits += counts.PaintWaits;
            // The warm-up's frames count here too: a hitch there is met by every player at every launch.
            if (ticks > _lateTicks) _lateAfterFirst++;
            _longestAfterFirst = Math.Max(_longestAfterFirst, ticks);
        }
        if (_seen <= WarmUpFrames) return;
        if (_count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[_count++] = ticks;
        _quads += counts.Quads;
        _quadPixels += counts.QuadPixels;
        _meshes += counts.Meshes;
        _meshTriangles += counts.MeshTriangles;
        _texts += counts.Texts;
        _glyphs += counts.Glyphs;
    }

    /// <summary>One line of key=value pairs: times in microseconds, draw counts as means per frame.</summary>
    public string Describe()
    {
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        var afterFirst = string.Create(CultureInfo.InvariantCulture,
            $"paintsAfterFirstFrame={_latePaints} paintWaitsAfterFirstFrame={_lateWaits} lateAfterFirstFrame={_lateAfterFirst} longestAfterFirstFrameUs={Us(_longestAfterFirst):F1}");
        if (_count == 0) return $"Frame stats: frames=0 (the first {WarmUpFrames} are not measured) {afterFirst}";
        var sorted = _ticks.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        double Mean(double sum) => sum / _count;
        var p99 = sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)];
        var late = _count - Array.FindLastIndex(sorted, t => t <= _lateTicks) - 1;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame stats: frames={_count} medianUs={Us(sorted[_count / 2]):F1} p99Us={Us(p99):F1} maxUs={Us(sorted[^1]):F1} " +
            $"quads={Mean(_quads):F1} quadPixels={Mean(_quadPixels):F0} meshes={Mean(_meshes):F2} meshTriangles={Mean(_meshTriangles):F1} texts={Mean(_texts):F1} glyphs={Mean(_glyphs):F1} " +
            $"{afterFirst} lateFrames={late}");
    }
}
