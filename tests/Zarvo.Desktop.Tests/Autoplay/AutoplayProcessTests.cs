using System.Text.Json;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>The real executable, headless, played by the bot.</summary>
public sealed class AutoplayProcessTests
{
    [Fact]
    public void A_headless_autoplay_run_prints_one_summary_line_with_scores_and_no_errors()
    {
        using var temp = new TempFolder();

        var run = ZarvoProcess.Run(["--headless", "--autoplay", "--seed", "7", "--frames", "3000", "--summary", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(3000, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("matches").GetInt32() >= 1, line);
        Assert.True(root.GetProperty("scores").GetInt32() > 0, line);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        // Seed 7 places the installation in group A: its first launch opens on the guided first match, which the
        // bot plays (the scores above) as any match.
        var screens = root.GetProperty("screens").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal("FirstMatchScreen", screens[0]);
        Assert.DoesNotContain("[error]", run.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_leaves_no_camera_shake_over_a_whole_autoplay_run(bool reduced)
    {
        using var temp = new TempFolder();
        var prefs = Engine.PreferencesStore.Open(temp["prefs.txt"]);
        prefs.SetBool(Game.Settings.SettingsKeys.ReducedMotion, reduced);
        prefs.Save();

        var run = ZarvoProcess.Run(["--headless", "--autoplay", "--seed", "11", "--frames", "9000", "--summary", "--data-dir", temp.Path]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        using var json = JsonDocument.Parse(run.Output.Trim());
        var root = json.RootElement;
        // Clean shots are what shake the camera; the bot made some either way.
        Assert.True(root.GetProperty("perfects").GetInt32() > 0, run.Output);
        var shakes = root.GetProperty("shakes").GetInt32();
        if (reduced) Assert.Equal(0, shakes);
        else Assert.True(shakes > 0, run.Output);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }
}
