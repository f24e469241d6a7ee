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
}
