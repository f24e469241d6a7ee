using System.Diagnostics;

namespace Zarvo.Bench.Report;

/// <summary>
/// The game in a 1920x1080 window, the bot playing: held to 60 frames a second (the share of frames late, over a
/// 60th and a millisecond) and uncapped (the frame's own cost). The window opens at its designed size and is made
/// 1080p with xdotool as soon as it shows, inside the frames that are not measured.
/// </summary>
internal static class WideWindowFrames
{
    public const int Width = 1920;
    public const int Height = 1080;

    public sealed record Result(Dictionary<string, double> Capped, Dictionary<string, double> Uncapped)
    {
        public double LatePercent => 100.0 * Capped["lateFrames"] / Capped["frames"];
    }

    /// <summary>Null when xdotool is not there to size the window.</summary>
    public static Result? Run(string gameExe, int frames)
    {
        if (!HasXdotool()) return null;
        var capped = Game(gameExe, frames, uncapped: false);
        var uncapped = Game(gameExe, frames, uncapped: true);
        return new Result(capped, uncapped);
    }

    private static Dictionary<string, double> Game(string gameExe, int frames, bool uncapped)
    {
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-1080-").FullName;
        try
        {
            using var sizer = StartSizer();
            List<string> args = ["--autoplay", "--frame-stats", "--seed", "7", "--frames", (frames + 120).ToString(), "--data-dir", dataDir];
            if (uncapped) args.Add("--uncapped");
            var game = Child.Run(gameExe, args, TimeSpan.FromMinutes(10));
            if (!sizer.HasExited) sizer.Kill();
            var line = Child.LogLine(dataDir, "Frame stats:")
                ?? throw new InvalidOperationException($"the game wrote no frame stats (exit {game.Code}): {game.Errors.Trim()}");
            if (sizer.ExitCode != 0) throw new InvalidOperationException("xdotool did not size the game's window");
            return Child.Figures(line);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    // Waits for the game's window, then sizes it and puts it in the corner.
    private static Process StartSizer()
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--sync", "--name", "^Zarvo", "windowsize", "%@", Width.ToString(), Height.ToString(), "windowmove", "%@", "0", "0" })
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("cannot start xdotool");
    }

    private static bool HasXdotool()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(':').Any(dir => File.Exists(Path.Combine(dir, "xdotool")));
    }
}
