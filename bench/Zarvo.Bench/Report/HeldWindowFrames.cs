namespace Zarvo.Bench.Report;

/// <summary>
/// The game in a window of a given size (`--window`), the bot playing: held to 60 frames a second (the share of
/// frames late, over a 60th and a millisecond, and the late ones and the longest among all frames after the first)
/// and uncapped (the frame's own cost).
/// </summary>
internal static class HeldWindowFrames
{
    public sealed record Result(int Width, int Height, Dictionary<string, double> Capped, Dictionary<string, double> Uncapped)
    {
        public double LatePercent => 100.0 * Capped["lateFrames"] / Capped["frames"];
    }

    public static Result Run(string gameExe, int width, int height, int frames) =>
        new(width, height, Game(gameExe, width, height, frames, uncapped: false), Game(gameExe, width, height, frames, uncapped: true));

    private static Dictionary<string, double> Game(string gameExe, int width, int height, int frames, bool uncapped)
    {
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-held-").FullName;
        try
        {
            List<string> args = ["--autoplay", "--frame-stats", "--seed", "7", "--frames", (frames + 120).ToString(), "--window", $"{width}x{height}", "--data-dir", dataDir];
            if (uncapped) args.Add("--uncapped");
            var game = Child.Run(gameExe, args, TimeSpan.FromMinutes(10));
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
