namespace Zarvo.Engine.Tests.Timing;

public sealed class RealtimeTests : SceneTestBase
{
    // Reads the clock where the game's launch report does: in the first LateUpdate.
    private sealed class FirstLateUpdate : Behaviour
    {
        public double? seen;

        protected override void LateUpdate() => seen ??= Time.RealtimeAsDouble;
    }

    [Fact]
    public void Real_time_counts_from_the_process_start_the_host_gives()
    {
        var probe = new GameObject("Probe").AddComponent<FirstLateUpdate>();
        Time.SetStartupOffset(0.4);

        // A window's first frame lasts about nothing: the time before it is what a launch costs.
        Scene.Frame(0f);
        Assert.Equal(0.4, probe.seen!.Value, 6);

        Scene.Frame(0.1f);
        Assert.Equal(0.5, Time.RealtimeAsDouble, 6);
        // Only real time: game time starts at the first frame.
        Assert.Equal(0.1f, Time.TimeSinceStart, 5);
        Assert.Equal(0.1f, Time.UnscaledTime, 5);

        Time.Reset();
        Assert.Equal(0.0, Time.RealtimeAsDouble);
    }

    [Theory]
    [InlineData(-0.1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_start_up_offset_that_is_not_a_time_is_refused(double seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.SetStartupOffset(seconds));
        Assert.Equal(0.0, Time.RealtimeAsDouble);
    }
}
