namespace Zarvo.Bench.Report;

/// <summary>
/// The game in a window (the bot playing, uncapped, frame stats on) beside the bare raylib program drawing what the
/// game's average frame drew; both time BeginDrawing..EndDrawing, the buffer swap included.
/// </summary>
internal static class WindowFrames
{
    public sealed record Result(Dictionary<string, double> Game, Dictionary<string, double> Bare)
    {
        public double MedianRatio => Game["medianUs"] / Bare["medianUs"];
    }

    public static Result Run(string gameExe, string? fontPath, int frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-window-").FullName;
        var limit = TimeSpan.FromMinutes(5);
        var game = Child.Run(gameExe, ["--autoplay", "--uncapped", "--frame-stats", "--seed", "7", "--frames", (frames + 120).ToString(), "--data-dir", dataDir], limit);
        var line = Child.LogLine(dataDir, "Frame stats:")
            ?? throw new InvalidOperationException($"the game wrote no frame stats (exit {game.Code}): {game.Errors.Trim()}");
        var g = Child.Figures(line);

        var (self, prefix) = Child.Self();
        string Round(string key) => ((int)Math.Round(g[key])).ToString(System.Globalization.CultureInfo.InvariantCulture);
        List<string> args = [.. prefix, BareRaylibProgram.Command, "--frames", frames.ToString(),
            "--quads", Round("quads"), "--quad-pixels", Round("quadPixels"), "--meshes", Round("meshes"), "--mesh-triangles", Round("meshTriangles"),
            "--texts", Round("texts"), "--glyphs", Round("glyphs")];
        if (fontPath is not null) args.AddRange(["--font", fontPath]);
        var bare = Child.Run(self, args, limit);
        var bareLine = bare.Output.Split('\n').LastOrDefault(l => l.StartsWith("Frame stats:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the bare program wrote no frame stats (exit {bare.Code}): {bare.Errors.Trim()}");
        Directory.Delete(dataDir, recursive: true);
        return new Result(g, Child.Figures(bareLine));
    }
}
