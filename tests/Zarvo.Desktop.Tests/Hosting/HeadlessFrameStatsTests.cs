/*
 * Feeds HeadlessFrameStats made-up frame times in Stopwatch ticks, then parses the name=value line
 * from Describe back into numbers. Comparing those numbers shows which frames each figure counts.
 * Times are allowed 1 us of slack, as ticks are whole numbers.
 */
using System.Diagnostics;
using Zarvo.Desktop.Hosting;

namespace Zarvo.Desktop.Tests.Hosting;

public sealed class HeadlessFrameStatsTests
{
    [Fact]
    public void The_first_frame_stands_apart_and_the_first_minute_is_set_beside_the_later_frames()
    {
        var stats = new HeadlessFrameStats(expectedFrames: 8);
        var us = Stopwatch.Frequency / 1_000_000.0;
        // A launch frame of 50 ms, a first minute of 300 us frames, then 100 us ones.
        stats.Add((long)(50_000 * us));
        // Starts at 1 because the launch frame already takes one place in the first minute.
        for (var i = 1; i < HeadlessFrameStats.FirstMinuteFrames; i++) stats.Add((long)(300 * us));
        for (var i = 0; i < 400; i++) stats.Add((long)(100 * us));

        var figures = Figures(stats.Describe());

        Assert.Equal(HeadlessFrameStats.FirstMinuteFrames + 400, figures["frames"]);
        Assert.Equal(50_000, figures["firstFrameUs"], 1.0);
        // Exactly the short frames' 300: a launch frame counted in would lift the mean, and would
        // make the maximum below 50,000.
        Assert.Equal(300, figures["firstMinuteMeanUs"], 1.0);
        Assert.Equal(100, figures["laterMeanUs"], 1.0);
        Assert.Equal(400, figures["laterFrames"]);
        Assert.Equal(300, figures["medianUs"], 1.0);
        Assert.Equal(300, figures["maxUs"], 1.0);
    }

    [Fact]
    public void A_run_shorter_than_a_minute_has_no_later_frames()
    {
        var stats = new HeadlessFrameStats(expectedFrames: 3);
        Assert.Equal("Frame stats: frames=0", stats.Describe());
        stats.Add(Stopwatch.Frequency / 1000);
        stats.Add(Stopwatch.Frequency / 2000);

        var figures = Figures(stats.Describe());

        Assert.Equal(2, figures["frames"]);
        // The frames last 1000 and 500 us; a mean of 500 shows the first is left out.
        Assert.Equal(500, figures["firstMinuteMeanUs"], 1.0);
        Assert.Equal(0, figures["laterFrames"]);
    }

    private static Dictionary<string, double> Figures(string line) =>
        System.Text.RegularExpressions.Regex.Matches(line, @"(\w+)=([0-9.]+)")
            .ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
}
