using System.Diagnostics;

namespace Zarvo.Desktop.Backend;

/// <summary>
/// Holds the window's frames to a rate on a fixed schedule: each frame starts one period after the last one was due,
/// so a frame that ran or woke late is followed by a shorter one and the frames keep their places (raylib's own cap
/// waits a period from the end of each frame, so every late frame pushes all later ones back). It sleeps until 2 ms
/// before the frame is due and spins the rest: on a busy machine a sleep wakes a millisecond or more late, more
/// than the margin raylib spins.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _ticksPerSecond;
    // Sleeps wake up to this late on a busy machine; the last stretch is spun.
    private readonly long _spinTicks;

    private long _period;
    private long _due;

    /// <summary>A pacer on the stopwatch's clock, which <see cref="Wait"/> reads.</summary>
    public FramePacer()
        : this(Stopwatch.Frequency)
    {
    }

    /// <summary>A pacer whose schedule counts <paramref name="ticksPerSecond"/>; only <see cref="Schedule"/> may be used with another clock than the stopwatch's.</summary>
    internal FramePacer(long ticksPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ticksPerSecond);
        _ticksPerSecond = ticksPerSecond;
        _spinTicks = ticksPerSecond * 2 / 1000;
    }

    /// <summary>Frames a second to hold; 0 or less holds nothing.</summary>
    public int Rate
    {
        get => _period == 0 ? 0 : (int)Math.Round((double)_ticksPerSecond / _period);
        set
        {
            _period = value > 0 ? _ticksPerSecond / value : 0;
            _due = 0;
        }
    }

    /// <summary>Waits, after a frame has been shown, until the next one is due.</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        var due = Schedule(now);
        if (due <= now) return;
        var sleep = due - now - _spinTicks;
        if (sleep > 0) Thread.Sleep(TimeSpan.FromTicks(sleep * TimeSpan.TicksPerSecond / _ticksPerSecond));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
    }

    /// <summary>
    /// When the next frame may start, for a frame shown at <paramref name="now"/> (stopwatch ticks): its place on
    /// the schedule, which moves on by one period; <paramref name="now"/> itself when nothing is held, on the first
    /// frame, or when the frame shown is more than a whole period behind, and the schedule then starts again from
    /// here, so a stall is not followed by a burst of frames catching up.
    /// </summary>
    internal long Schedule(long now)
    {
        if (_period == 0) return now;
        if (_due == 0 || now - _due > _period)
        {
            _due = now + _period;
            return now;
        }
        var due = _due;
        _due += _period;
        return due;
    }
}
