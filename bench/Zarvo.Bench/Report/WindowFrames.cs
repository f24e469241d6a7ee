namespace Zarvo.Bench.Report;

/// <summary>
/// The game in a window (the bot playing, uncapped, frame stats on) beside the bare raylib program drawing what the
/// game's average frame drew; both time BeginDrawing..EndDrawing, the buffer swap included. They run in paired
/// rounds, the two taking turns to go first, so that a busier spell of the machine falls on both; the ratio is
/// taken per round and reported as its median and spread.
/// </summary>
internal static class WindowFrames
{
    public sealed record Result(Dictionary<string, double> Game, Dictionary<string, double> Bare, double[] Ratios)
    {
        public double MedianRatio => Ratios.Order().ElementAt(Ratios.Length / 2);

        public double MinRatio => Ratios.Min();

        public double MaxRatio => Ratios.Max();
    }

    public static Result Run(string gameExe, string? fontPath, int frames, int rounds)
    {
        var perRound = Math.Max(60, frames / Math.Max(1, rounds));
        var ratios = new double[rounds];
        Dictionary<string, double>? firstGame = null, firstBare = null;
        // The bare program draws the counts of the game's first round in every round.
        var counts = Game(gameExe, perRound);
        for (var r = 0; r < rounds; r++)
        {
            Dictionary<string, double> game, bare;
            if (r % 2 == 0)
            {
                game = r == 0 ? counts : Game(gameExe, perRound);
                bare = Bare(counts, fontPath, perRound);
            }
            else
            {
                bare = Bare(counts, fontPath, perRound);
                game = Game(gameExe, perRound);
            }
            firstGame ??= game;
            firstBare ??= bare;
            ratios[r] = game["medianUs"] / bare["medianUs"];
        }
        return new Result(firstGame!, firstBare!, ratios);
    }

    private static Dictionary<string, double> Game(string gameExe, int frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-window-").FullName;
        try
        {
            var game = Child.Run(gameExe, ["--autoplay", "--uncapped", "--frame-stats", "--seed", "7", "--frames", (frames + 120).ToString(), "--data-dir", dataDir], TimeSpan.FromMinutes(5));
            var line = Child.LogLine(dataDir, "Frame stats:")
                ?? throw new InvalidOperationException($"the game wrote no frame stats (exit {game.Code}): {game.Errors.Trim()}");
            return Child.Figures(line);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static Dictionary<string, double> Bare(Dictionary<string, double> g, string? fontPath, int frames)
    {
        var (self, prefix) = Child.Self();
        string Round(string key) => ((int)Math.Round(g[key])).ToString(System.Globalization.CultureInfo.InvariantCulture);
        List<string> args = [.. prefix, BareRaylibProgram.Command, "--frames", frames.ToString(),
            "--quads", Round("quads"), "--quad-pixels", Round("quadPixels"), "--meshes", Round("meshes"), "--mesh-triangles", Round("meshTriangles"),
            "--texts", Round("texts"), "--glyphs", Round("glyphs")];
        if (fontPath is not null) args.AddRange(["--font", fontPath]);
        var bare = Child.Run(self, args, TimeSpan.FromMinutes(5));
        var bareLine = bare.Output.Split('\n').LastOrDefault(l => l.StartsWith("Frame stats:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the bare program wrote no frame stats (exit {bare.Code}): {bare.Errors.Trim()}");
        return Child.Figures(bareLine);
    }
}
