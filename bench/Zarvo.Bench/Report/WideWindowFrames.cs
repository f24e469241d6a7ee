namespace Zarvo.Bench.Report;

/// <summary>
/// The game in a 1920x1080 window (`--window`), the bot playing: held to 60 frames a second (the share of frames
/// late, over a 60th and a millisecond) and uncapped (the frame's own cost).
/// </summary>
internal static class WideWindowFrames
{
    public const int Width = 1920;
    public const int Height = 1080;

    public sealed record Result(Dictionary<string, double> Capped, Dictionary<string, double> Uncapped)
    {
        public double LatePercent => 100.0 * Capped["lateFrames"] / Capped["frames"];
    }

    public static Result Run(string gameExe, int frames) => new(Game(gameExe, frames, uncapped: false), Game(gameExe, frames, uncapped: true));

    private static Dictionary<string, double> Game(string gameExe, int frames, bool uncapped)
    {
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-1080-").FullName;
        try
        {
            List<string> args = ["--autoplay", "--frame-stats", "--seed", "7", "--frames", (frames + 120).ToString(), "--window", $"{Width}x{Height}", "--data-dir", dataDir];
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
