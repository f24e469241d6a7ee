using System.Numerics;
using Zarvo.Desktop.Demo;
using Zarvo.Engine;

namespace Zarvo.Desktop.Tests;

/// <summary>The real executable: a window under the test display, and the headless and failing start-ups.</summary>
[Collection(Backend.InProcessWindow.Name)]
public sealed class WindowTests
{
    // The demo camera shows 16 units across 960 pixels.
    private static (int X, int Y) ToPixel(Vector2 world)
    {
        var perUnit = 960f / (2f * DemoScene.CameraSize);
        return ((int)MathF.Round(270f + world.X * perUnit), (int)MathF.Round(480f - world.Y * perUnit));
    }

    private static void AssertColour(PngImage image, (int X, int Y) at, Color expected, string what)
    {
        var (r, g, b) = image[at.X, at.Y];
        var (er, eg, eb) = (ToByte(expected.R), ToByte(expected.G), ToByte(expected.B));
        var close = Math.Abs(r - er) <= 8 && Math.Abs(g - eg) <= 8 && Math.Abs(b - eb) <= 8;
        Assert.True(close, $"{what} at {at}: expected ({er}, {eg}, {eb}), found ({r}, {g}, {b})");
    }

    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    [Fact]
    public void A_window_frame_is_saved_as_a_png_showing_the_demo_scene()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display: run the tests under xvfb-run -a.");
        using var temp = new TempFolder();
        var shot = temp["shots/shot.png"];

        var run = ZarvoProcess.Run(["--demo", "--frames", "30", "--screenshot", shot, "--screenshot-frame", "20", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.Equal((540, 960), PngImage.ReadSize(shot));
        var image = PngImage.Load(shot);
        AssertColour(image, (10, 400), DemoScene.Background, "background");
        AssertColour(image, ToPixel(DemoScene.RedCentre + new Vector2(-0.3f, 0f)), DemoScene.Red, "red square");
        AssertColour(image, ToPixel(DemoScene.GreenCentre), DemoScene.Green, "green square");
        AssertColour(image, ToPixel(DemoScene.BlueCentre + new Vector2(0.3f, 0f)), DemoScene.Blue, "blue square");
        // Where squares overlap, the higher sorting order is on top although it was created earlier or later.
        AssertColour(image, ToPixel(new Vector2(-0.75f, 4f)), DemoScene.Red, "red over green");
        AssertColour(image, ToPixel(new Vector2(0.75f, 4f)), DemoScene.Blue, "blue over green");
        AssertColour(image, ToPixel(DemoScene.StarCentre), DemoScene.StarColor, "star");
        // The ribbon's middle stays covered however its shader waves it.
        AssertColour(image, ToPixel(DemoScene.RibbonCentre + new Vector2(-2.25f, 0f)), DemoScene.RibbonColor, "ribbon");

        var bright = 0;
        for (var y = (int)DemoScene.TitleTop; y < DemoScene.TitleTop + DemoScene.TitleSize; y++)
        {
            for (var x = 60; x < 480; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 200 && g > 200 && b > 200) bright++;
            }
        }
        Assert.True(bright > 500, $"the title should be drawn in white; {bright} white pixels found");
        Assert.Contains("Saved frame 20", File.ReadAllText(temp["zarvo.log"]));
    }

    [Fact]
    public void What_raylib_and_the_sound_library_say_goes_to_the_log_file_and_not_raw_to_the_terminal()
    {
        using var temp = new TempFolder();
        var run = ZarvoProcess.Run(["--demo", "--frames", "5", "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        // Every terminal line is one of ours, with its level; raylib's start-up lines are in the file.
        foreach (var line in run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.Matches(@"^\[(info|warning|error)\] ", line);
        var log = File.ReadAllText(temp["zarvo.log"]);
        Assert.Contains("[debug] raylib: ", log);
        Assert.DoesNotContain("ALSA lib", run.Error);
    }

    [Fact]
    public void Frames_in_a_row_are_saved_one_file_each()
    {
        using var temp = new TempFolder();
        var run = ZarvoProcess.Run(["--demo", "--frames", "12", "--screenshot", temp["row.png"], "--screenshot-frame", "8",
            "--screenshot-count", "3", "--data-dir", temp.Path]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        foreach (var frame in new[] { 8, 9, 10 }) Assert.Equal((540, 960), PngImage.ReadSize(temp[$"row-{frame}.png"]));
        Assert.False(File.Exists(temp["row.png"]));
        Assert.False(File.Exists(temp["row-11.png"]));
    }

    [Fact]
    public void Headless_runs_its_frames_without_a_display()
    {
        using var temp = new TempFolder();

        var run = ZarvoProcess.Run(["--headless", "--frames", "60", "--seed", "5", "--data-dir", temp.Path], withoutDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var log = File.ReadAllText(temp["zarvo.log"]);
        Assert.Contains("Random seed 5", log);
        Assert.Contains("Ran 60 frames headless", log);
        Assert.Matches(@"Launch: first frame complete after \d+ ms", log);
        // Headless real time is the simulated frame time: 1/60 s before the first frame and 1/60 s for it, in every run.
        Assert.Equal(33, LaunchTimeReported(temp));
    }

    [Fact]
    public void A_window_reports_its_launch_from_the_process_start_and_its_frame_stats()
    {
        using var temp = new TempFolder();

        var run = ZarvoProcess.Run(["--frames", "130", "--uncapped", "--frame-stats", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var log = File.ReadAllText(temp["zarvo.log"]);
        var launch = System.Text.RegularExpressions.Regex.Match(log, @"Launch: first frame complete after (\d+) ms");
        Assert.True(launch.Success, log);
        var firstFrameDone = int.Parse(launch.Groups[1].Value);
        // Counted from the process's start: the runtime, the window and the scene all come before the first frame, so
        // it is never about nothing (no machine starts them in 50 ms; a slow one only takes longer), and never more
        // than the whole run this test saw from before the start to after the exit. The event is sent as the second
        // frame begins, so it reads the log's first-frame time or a little more (a busy machine may put milliseconds
        // between the two), less the log's rounding.
        var reported = LaunchTimeReported(temp);
        Assert.InRange(reported, Math.Max(50, firstFrameDone - 1), (long)Math.Ceiling(run.Elapsed.TotalMilliseconds));
        // 130 frames less the 120 of warm-up; the home screen draws sprites and text.
        var stats = System.Text.RegularExpressions.Regex.Match(log, @"Frame stats: frames=(\d+) medianUs=\S+ p99Us=\S+ maxUs=\S+ quads=(\S+) .* glyphs=(\S+)");
        Assert.True(stats.Success, log);
        Assert.Equal("10", stats.Groups[1].Value);
        Assert.True(double.Parse(stats.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, stats.Value);
        Assert.True(double.Parse(stats.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, stats.Value);
    }

    [Fact]
    public void No_frame_after_the_first_paints_a_picture_in_play()
    {
        using var temp = new TempFolder();

        // Ten seconds of play at the frame cap: stars come, the ball is thrown and its effects shown, all from templates
        // and skins that no object of the scene shows at the start.
        var run = ZarvoProcess.Run(["--autoplay", "--frames", "600", "--frame-stats", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var log = File.ReadAllText(temp["zarvo.log"]);
        Assert.DoesNotContain("Picture painted on draw", log);
        Assert.Matches(@"Frame stats: .* paintsAfterFirstFrame=0", log);
    }

    // The value of the LaunchTime analytics event the run wrote.
    private static long LaunchTimeReported(TempFolder temp)
    {
        var line = File.ReadLines(temp["analytics.jsonl"]).Single(l => l.Contains("\"LaunchTime\"", StringComparison.Ordinal));
        using var hit = System.Text.Json.JsonDocument.Parse(line);
        return hit.RootElement.GetProperty("value").GetInt64();
    }

    public static TheoryData<string[], bool, int, string> FailedStarts => new()
    {
        { [], true, 1, "no display: DISPLAY is not set, try --headless or xvfb-run" },
        { ["--frames", "many"], true, 2, "--frames: 'many' is not a positive whole number" },
        { ["--fullscreen"], true, 2, "unknown option '--fullscreen'" },
    };

    [Theory]
    [MemberData(nameof(FailedStarts))]
    public void A_start_that_cannot_go_on_says_why_in_one_line(string[] args, bool withoutDisplay, int exitCode, string message)
    {
        using var temp = new TempFolder();

        var run = ZarvoProcess.Run([.. args, "--data-dir", temp.Path], withoutDisplay);

        Assert.Equal(exitCode, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains(message));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
