using Zarvo.Desktop.Backend;

namespace Zarvo.Desktop.Tests.Backend;

public sealed class FramePacerTests
{
    // The schedule's own clock: made-up times in ticks of a microsecond, never the machine's clock.
    private const long TicksPerSecond = 1_000_000;

    // Frames shown at these times (in periods of a 60 Hz rate) let the next one start at these times: on the
    // schedule while they keep up, at once when a little behind (a start already past: the next one catches up),
    // and on a new schedule from the moment a stall left them more than a period behind.
    [Theory]
    [InlineData("0 0.2 1.2 2.3", "0 1 2 3")]
    [InlineData("0 0.5 2.3 2.5", "0 1 2 3")]
    [InlineData("0 0.3 3.5 3.7 4.8", "0 1 3.5 4.5 5.5")]
    [InlineData("0 1.0 2.0", "0 1 2")]
    public void Frames_start_on_a_fixed_schedule_that_a_stall_restarts(string shown, string expectedStarts)
    {
        const int rate = 60;
        var pacer = new FramePacer(TicksPerSecond) { Rate = rate };
        var period = TicksPerSecond / rate;
        // Well away from zero, which the pacer reads as "no frame yet".
        var origin = TicksPerSecond * 1000;
        var starts = shown.Split(' ').Select(t => pacer.Schedule(origin + (long)(double.Parse(t, System.Globalization.CultureInfo.InvariantCulture) * period)));

        var expected = expectedStarts.Split(' ').Select(t => origin + (long)(double.Parse(t, System.Globalization.CultureInfo.InvariantCulture) * period));
        Assert.Equal(expected, starts);
    }

    [Fact]
    public void Without_a_rate_and_after_a_change_of_rate_nothing_is_held_back()
    {
        var pacer = new FramePacer(TicksPerSecond);
        Assert.Equal(5, pacer.Schedule(5));
        Assert.Equal(7, pacer.Schedule(7));

        pacer.Rate = 60;
        var period = TicksPerSecond / 60;
        var at = TicksPerSecond * 1000;
        Assert.Equal(at, pacer.Schedule(at));
        Assert.Equal(at + period, pacer.Schedule(at + period / 2));
        // A new cap starts a new schedule from the next frame shown.
        pacer.Rate = 120;
        Assert.Equal(at + period, pacer.Schedule(at + period));
        Assert.Equal(at + period + TicksPerSecond / 120, pacer.Schedule(at + period + 1));
        Assert.Equal(120, pacer.Rate);
    }
}
