namespace Zarvo.Bench.Report;

/// <summary>
/// Process start to the first complete frame, as the game logs it ("Launch: first frame complete after N ms"),
/// for the window and headless, from the plain build, a ReadyToRun publish and the NativeAOT publish that ships; each
/// run on a fresh data folder.
/// </summary>
internal static class LaunchTimes
{
    public sealed record Row(string Build, string Mode, int[] Runs)
    {
        public int Median => Runs.Order().ElementAt(Runs.Length / 2);
    }

    public static string PublishReadyToRun(string root) =>
        Publish(root, Path.Combine("src", "Zarvo.Desktop"), "r2r-publish", "Zarvo", "ReadyToRun", TimeSpan.FromMinutes(5),
            "--self-contained", "false", "-p:PublishAot=false", "-p:PublishReadyToRun=true");

    /// <summary>The shipped form: the project's own publish (NativeAOT).</summary>
    public static string PublishNative(string root) =>
        Publish(root, Path.Combine("src", "Zarvo.Desktop"), "aot-publish", "Zarvo", "NativeAOT", TimeSpan.FromMinutes(20));

    /// <summary>The bare raylib program published as the game is (NativeAOT), for a launch peer like the game's.</summary>
    public static string PublishBareNative(string root) =>
        Publish(root, Path.Combine("bench", "Zarvo.BareWindow"), "bare-aot-publish", "Zarvo.BareWindow", "the bare program, NativeAOT", TimeSpan.FromMinutes(20));

    // Publishes a project for linux-x64 into bench/Zarvo.Bench/bin/<folder>; the path of its executable.
    private static string Publish(string root, string project, string folder, string exe, string what, TimeSpan limit, params string[] extra)
    {
        var dir = Path.Combine(root, "bench", "Zarvo.Bench", "bin", folder);
        // No build servers left behind: idle MSBuild nodes and the compiler server would share the cores with the
        // figures measured next.
        var result = Child.Run("dotnet", ["publish", Path.Combine(root, project), "-c", "Release", "-r", "linux-x64", "-nodeReuse:false", "-p:UseSharedCompilation=false", .. extra, "-o", dir], limit);
        if (result.Code != 0) throw new InvalidOperationException($"dotnet publish ({what}) failed:\n" + result.Output + result.Errors);
        return Path.Combine(dir, exe);
    }

    /// <summary>
    /// Launches in rounds: each round launches every build in each mode once, and the bare programs, in that order,
    /// so that a busy spell of the machine falls on all of them alike rather than on one row.
    /// </summary>
    public static (List<Row> Game, Row? Bare, Row? BareNative) Run(IReadOnlyList<(string Build, string Exe)> builds, bool window, string? bareNative, int runs)
    {
        var modes = window ? new[] { false, true } : [true];
        var game = new List<(string Build, string Exe, bool Headless, int[] Times)>();
        foreach (var (build, exe) in builds)
        {
            foreach (var headless in modes) game.Add((build, exe, headless, new int[runs]));
        }
        var bare = window ? new int[runs] : null;
        var bareAot = window && bareNative is not null ? new int[runs] : null;
        for (var i = 0; i < runs; i++)
        {
            foreach (var g in game) g.Times[i] = Once(g.Exe, g.Headless);
            if (bare is not null) bare[i] = BareOnce(null);
            if (bareAot is not null) bareAot[i] = BareOnce(bareNative);
        }
        return ([.. game.Select(g => new Row(g.Build, g.Headless ? "headless" : "window", g.Times))],
            bare is null ? null : new Row("bare raylib program (bench, JIT)", "window", bare),
            bareAot is null ? null : new Row("bare raylib program (NativeAOT)", "window", bareAot));
    }

    // The bare raylib program's launch: this bench program (JIT-compiled) when nativeExe is null, else that publish of it.
    private static int BareOnce(string? nativeExe)
    {
        var (self, prefix) = Child.Self();
        var exit = nativeExe is null
            ? Child.Run(self, [.. prefix, BareRaylibProgram.Command, "--launch"], TimeSpan.FromMinutes(1))
            : Child.Run(nativeExe, ["--launch"], TimeSpan.FromMinutes(1));
        var line = exit.Output.Split('\n').FirstOrDefault(l => l.Contains("Launch: first frame complete", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the bare program reported no launch (exit {exit.Code}): {exit.Errors.Trim()}");
        return int.Parse(Child.LaunchRegex().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int Once(string exe, bool headless)
    {
        var dataDir = Directory.CreateTempSubdirectory("zarvo-bench-launch-").FullName;
        try
        {
            List<string> args = ["--frames", "1", "--data-dir", dataDir];
            if (headless) args.Insert(0, "--headless");
            var exit = Child.Run(exe, args, TimeSpan.FromMinutes(1));
            var line = Child.LogLine(dataDir, "Launch: first frame complete")
                ?? throw new InvalidOperationException($"no launch line in the log (exit {exit.Code}): {exit.Errors.Trim()}");
            return int.Parse(Child.LaunchRegex().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
