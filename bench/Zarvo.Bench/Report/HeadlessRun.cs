namespace Zarvo.Bench.Report;

/// <summary>
/// A whole headless run of a built game (`--headless --autoplay --frame-stats`), the bot playing from the first frame:
/// the first minute's frames beside the later ones, as a player of that build meets them from launch on.
/// </summary>
internal static class HeadlessRun
{
    public static Dictionary<string, double> Run(string gameExe, int frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-headless-").FullName;
        try
        {
            var game = Child.Run(gameExe, ["--headless", "--autoplay", "--frame-stats", "--seed", "7", "--frames", frames.ToString(), "--data-dir", dataDir],
                TimeSpan.FromMinutes(10));
            var line = Child.LogLine(dataDir, "Frame stats:")
                ?? throw new InvalidOperationException($"the game wrote no frame stats (exit {game.Code}): {game.Errors.Trim()}");
            return Child.Figures(line);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
