/*
 * Run parses the options, takes the measurements one after another and adds a section to one Table
 * for each. The match, physics and sound figures are measured inside this process on a MatchRig;
 * the window, headless-run and launch figures come from child processes. The publishes happen
 * midway, and the last build in the list is the one the held-window and headless runs use.
 * Progress goes to standard error and the table to standard output at the very end, so an
 * exception from a measurement leaves no table. A missed goal only changes the printed text, not
 * the exit code.
 */
using System.Globalization;
using System.Text;
using Zarvo.Desktop.Hosting;

using Zarvo.Game.Sound;

namespace Zarvo.Bench.Report;

/// <summary>
/// `report`: every whole-process figure in one run, printed as one table: headless match frames, the physics step
/// against bare Aether, window frames against bare raylib, launch times. See bench/README.md.
/// </summary>
internal static class ReportRunner
{
    /// <summary>
    /// Main compares its first argument with this and hands the remaining ones to Run.
    /// </summary>
    public const string Command = "report";

    // A seed at which the bot's matches end in continue offers it takes (at seed 7 it earns none).
    private const int ContinueSeed = 1;

    /// <summary>
    /// The defaults quoted here are typed again as starting values in Run, so the two have to
    /// change together.
    /// </summary>
    private const string Usage = """
        Usage: Zarvo.Bench report [options]
          --frames N        headless match frames measured (default 20000, after the warm-up)
          --warm-up N       headless frames before measuring, at least until a match runs (default 3000)
          --window-frames N window frames measured in the game and in the bare program (default 3000, over the rounds)
          --window-rounds N paired rounds of the game and the bare program, taking turns to go first (default 5)
          --launch-runs N   launches per build and mode (default 5)
          --quick           fewer of everything, for a look
          --no-window       skip the window and window-launch figures (they need an X display)
          --no-launch       skip launch times
          --no-publish      launch times of the plain build only (no ReadyToRun publish)
        """;

    /// <summary>
    /// Returns 2 for an unknown option, before anything is measured, and 0 once the table is
    /// printed.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var frames = 20_000;
        var quick = false;
        var warmUp = 3_000;
        var windowFrames = 3_000;
        var launchRuns = 5;
        var windowRounds = 5;
        bool window = true, launch = true, publish = true;
        for (var i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index, so the value is consumed along with its option: for
            // "--frames 500" it steps onto "500" and the loop then passes over it. A missing or
            // non-numeric value ends in an exception, not in the usage text.
            int Next() => int.Parse(args[++i], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--frames": frames = Next(); break;
                case "--warm-up": warmUp = Next(); break;
                case "--window-frames": windowFrames = Next(); break;
                case "--launch-runs": launchRuns = Next(); break;
                case "--window-rounds": windowRounds = Math.Max(1, Next()); break;
                // Options apply from left to right and this one overwrites the counts, so "--quick
                // --frames 8000" measures 8000 frames and "--frames 8000 --quick" measures 5000.
                // The flag itself is kept for the continue-offer section, which has no option of
                // its own.
                case "--quick": quick = true; frames = 5_000; warmUp = 1_500; windowFrames = 1_000; windowRounds = 3; launchRuns = 3; break;
                case "--no-window": window = false; break;
                case "--no-launch": launch = false; break;
                case "--no-publish": publish = false; break;
                default:
                    Console.Error.WriteLine($"report: unknown option '{args[i]}'\n{Usage}");
                    return 2;
            }
        }
        // Without a display the run goes on with fewer figures instead of failing. Clearing the
        // flag also limits the launch times to headless ones and leaves out the bare program's
        // publish.
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("report: no DISPLAY, so no window figures (run it under xvfb-run, or pass --no-window)");
            window = false;
        }

        var root = Child.RepositoryRoot();
        // The output of a plain Release build of the game, which has to exist already when the
        // first child process is started from it.
        var gameExe = Path.Combine(root, "src", "Zarvo.Desktop", "bin", "Release", "net10.0", "Zarvo");
        var table = new Table();
        table.Note($"machine: {Environment.ProcessorCount} logical cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");

        Console.Error.WriteLine("report: headless match frames...");
        // The sound and physics sections reuse this rig, so they must stay inside its scope. It is
        // disposed before the continue-offer section starts a second one.
        using (var rig = MatchRig.Start())
        {
            var m = MatchFrames.Run(rig, warmUp, frames);
            table.Section($"Headless frame of a full match (authored scene, autoplay bot, seed 7): {m.All.Count} frames after {warmUp} of warm-up, {m.Matches} matches begun, {m.Scores} scores");
            table.Row("all frames: median / p99 / max", Us(m.All), "");
            // Summaries are in microseconds while the goals are worded in milliseconds: 500 here
            // is 0.5 ms, and 90 below is 0.09 ms.
            table.Row("match frames: median / p99 / max", Us(m.InMatch), Met(m.InMatch.P99Us <= 500, "p99 <= 0.5 ms"));
            table.Row("  of it the bot: median / p99 / max", Us(m.Bot), "");
            table.Row("match frames without the bot: median / p99 / max", Us(m.InMatchWithoutBot), Met(m.InMatchWithoutBot.MedianUs <= 90, "median <= 0.09 ms"));
            // With no match frames the mean is given as 0, since the division would yield NaN.
            table.Row("match frames: managed bytes per frame (mean)", F(m.InMatch.Count == 0 ? 0 : (double)m.BytesInMatch / m.InMatch.Count, 1), "");
            // The goal is exactly zero over the whole run, so one allocating frame misses it.
            // MatchFrames leaves the frame that starts an ad SDK out of this sum.
            table.Row("every match frame: bytes in all", $"{m.BytesInMatch} B", Met(m.BytesInMatch == 0, "0"));
            table.Row("match frames that allocated / of", $"{m.AllocatingMatchFrames} / {m.InMatch.Count} (largest {m.MaxBytesInMatchFrame} B)", "");
            // A match's first step swaps in the fresh physics world made when the match was asked for.
            table.Row("  in a match's first frames (fresh world)", $"{m.BytesInStartFrames} B in {m.StartFrames} frames of {m.Matches} matches", "");
            // The indented rows count subsets that can overlap: a recorded frame in which a star
            // was cloned is in this row and the next, so their bytes do not add up to the total.
            table.Row("  in frames that added bodies or objects", $"{m.BytesInSpawnFrames} B in {m.SpawnFrames} frames", "");
            table.Row("  in frames the replay recorder recorded", $"{m.BytesInRecordedFrames} B in {m.RecordedFrames} frames", "");
            table.Row("bytes in menu and match-change frames", $"{m.BytesOutsideMatch} B over {m.All.Count - m.InMatch.Count} frames", "");
            // The sounds are taken from the game the rig is running; if there are none, both sound
            // rows are left out.
            if (GameSounds.instance?.Sounds is { } sounds)
            {
                // The match frames above mix the match's own sounds; this is the mix alone, with more voices than a match plays (at most 7 at once in three minutes of play).
                var sound = SoundMix.Run(sounds, voices: 8, frames);
                table.Row($"sound mix ({sound.Voices} voices): median / p99 / max", Us(sound.Frames), Met(sound.Frames.MedianUs < 100 && sound.Frames.P99Us < 100, "under 0.1 ms"));
                table.Row("sound mix: bytes in all", $"{sound.Bytes} B", Met(sound.Bytes == 0, "0"));
            }

            Console.Error.WriteLine("report: physics steps...");
            // The frames before may have ended in a menu, and the physics pair is copied from the
            // scene as it stands. Zero asks for no minimum of frames, only for a running match.
            rig.PlayUntilMatch(0);
            // 20 blocks of 500 give 10,000 timed steps for each side, whatever --frames or --quick
            // say.
            var p = PhysicsSteps.Run(rig, blocks: 20, stepsPerBlock: 500);
            table.Section($"Physics step of the match ({p.Bodies} bodies, {p.ScaledGravityBodies} with scaled gravity, {p.Fixtures} shapes, {p.Joints} joints, step {p.StepTime * 1000:F0} ms): engine vs bare Aether, {p.Engine.Count} steps each, in turn");
            table.Row("engine step: median / p99 / max", Us(p.Engine), "");
            table.Row("bare Aether step: median / p99 / max", Us(p.Bare), "");
            table.Row("touching contacts per step (engine; bare)", $"{F(p.EngineContacts, 1)}; {F(p.BareContacts, 1)}", "");
            table.Row("steps with the ball touching (engine; bare)", $"{p.EngineBallSteps}; {p.BareBallSteps} of {p.Engine.Count}", "");
            table.Row("ball: height range; taps; farthest apart", $"{F(p.BallLowest, 2)} .. {F(p.BallHighest, 2)}; {p.EngineTaps} and {p.BareTaps}; {F(p.BallsApart, 3)} units", "");
            // The median decides the goal and the mean is only shown. The test uses the unrounded
            // ratio, so 1.203 prints as 1.20 and still misses.
            table.Row("overhead ratio engine / bare (median; mean)", $"{F(p.MedianRatio, 2)}; {F(p.MeanRatio, 2)}", Met(p.MedianRatio <= 1.2, "<= 1.2x"));
        }

        Console.Error.WriteLine("report: the continue offer...");
        // The lengths here are fixed: 600 frames of warm-up, then 16,000 measured, or 9,000 with
        // --quick. --frames and --warm-up do not reach this section.
        using (var rig = MatchRig.Start(ContinueSeed))
        {
            // The bot at seed 7 earns no continue; at this seed its matches end in offers it takes, and a match goes on after them.
            var c = MatchFrames.Run(rig, 600, quick ? 9_000 : 16_000);
            table.Section($"Headless frames of matches with the continue offer (seed {ContinueSeed}, the bot takes the continue): {c.All.Count} frames, {c.Offers} offers, {c.Matches} matches begun");
            // Zero bytes also counts as met when no offer came up; the frame count beside it tells
            // the two cases apart, which matters if the seed is changed.
            table.Row("frames with the offer shown: bytes in all", $"{c.BytesInOfferFrames} B in {c.OfferFrames} frames", Met(c.BytesInOfferFrames == 0, "0"));
            table.Row("every match frame: bytes in all", $"{c.BytesInMatch} B in {c.AllocatingMatchFrames} of {c.InMatch.Count} frames (largest {c.MaxBytesInMatchFrame} B)", Met(c.BytesInMatch == 0, "0"));
            table.Row("the run's first video request, which starts the ad SDK (set apart from the rows above)", $"{c.BytesInSdkStartFrames} B in {c.SdkStartFrames} frame(s)", "");
        }

        if (window)
        {
            Console.Error.WriteLine("report: window frames...");
            var w = WindowFrames.Run(gameExe, FontLocator.Locate(null), windowFrames, windowRounds);
            var g = w.Game;
            table.Section($"Window frame under this display ({w.Ratios.Length} paired rounds of {(int)g["frames"]} frames each, uncapped, BeginDrawing..EndDrawing): game vs bare raylib (figures of the first round)");
            table.Row("game (autoplay): median / p99 / max", $"{F(g["medianUs"], 0)} / {F(g["p99Us"], 0)} / {F(g["maxUs"], 0)} us", "");
            table.Row("bare raylib: median / p99 / max", $"{F(w.Bare["medianUs"], 0)} / {F(w.Bare["p99Us"], 0)} / {F(w.Bare["maxUs"], 0)} us", "");
            table.Row("drawn per frame (game mean)", $"{F(g["quads"], 1)} quads over {F(g["quadPixels"], 0)} px, {F(g["meshes"], 1)} meshes ({F(g["meshTriangles"], 0)} triangles), {F(g["glyphs"], 1)} glyphs in {F(g["texts"], 1)} texts", "");
            table.Row("drawn per frame (bare)", $"{w.Bare["quads"]} quads over {w.Bare["quadPixels"]} px, {w.Bare["meshes"]} meshes ({w.Bare["meshTriangles"]} triangles), {w.Bare["glyphs"]} glyphs in {w.Bare["texts"]} texts", "");
            table.Row("ratio game / bare per round: median (min..max)", $"{F(w.MedianRatio, 2)} ({F(w.MinRatio, 2)}..{F(w.MaxRatio, 2)}; rounds: {string.Join(", ", w.Ratios.Select(x => F(x, 2)))})", "");
        }

        // The published builds: the held-window figures are for the build that ships, the launch for all of them.
        var builds = new List<(string Build, string Exe)> { ("plain build", gameExe) };
        string? bareNative = null;
        // Both the launch times and the held windows use published builds, so either one is enough
        // to need them. A failed publish throws and ends the report.
        if (publish && (launch || window))
        {
            Console.Error.WriteLine("report: ReadyToRun publish...");
            builds.Add(("ReadyToRun", LaunchTimes.PublishReadyToRun(root)));
            Console.Error.WriteLine("report: NativeAOT publish...");
            builds.Add(("NativeAOT", LaunchTimes.PublishNative(root)));
            if (window) bareNative = LaunchTimes.PublishBareNative(root);
        }
        // NativeAOT is added last, so this picks it whenever the publishes ran. Otherwise the list
        // holds only the plain build, and the section titles below carry that name. A build
        // appended after NativeAOT would take its place here.
        var shipped = builds[^1];

        if (window)
        {
            // The two sizes are held to different goals: the large window to its share of late
            // frames, the small one to having no late or overlong frame after the first.
            foreach (var (width, height) in new[] { (540, 960), (1920, 1080) })
            {
                Console.Error.WriteLine($"report: {width}x{height} window frames ({shipped.Build})...");
                // Starts the game twice, once held to 60 frames a second and once uncapped.
                var held = HeldWindowFrames.Run(shipped.Exe, width, height, windowFrames);
                // The keys are the names the game writes in its "Frame stats:" line, so a figure
                // renamed there makes the lookups below throw.
                var c = held.Capped;
                var u = held.Uncapped;
                table.Section($"Window frame at {width}x{height}, {shipped.Build} (autoplay, {(int)c["frames"]} frames each after {Zarvo.Desktop.Backend.WindowFrameStats.WarmUpFrames} of warm-up, BeginDrawing..EndDrawing)");
                // 17.7 ms is a 60th of a second, 16.7 ms, plus one. Of 3000 frames, 14 late ones
                // are 0.47 % and meet the goal; 15 are 0.50 % and miss it.
                table.Row("held to 60 fps: frames late (over 17.7 ms)", $"{F(held.LatePercent, 2)} % ({(int)c["lateFrames"]} of {(int)c["frames"]}); p99 {F(c["p99Us"], 0)} us",
                    width == 1920 ? Met(held.LatePercent < 0.5, "under 0.5 %") : "");
                table.Row("held to 60 fps: after the first frame, late; longest", $"{(int)c["lateAfterFirstFrame"]} late; {F(c["longestAfterFirstFrameUs"], 0)} us",
                    width == 540 ? Met(c["lateAfterFirstFrame"] == 0, "none late") : "");
                table.Row("uncapped: median / p99 / max", $"{F(u["medianUs"], 0)} / {F(u["p99Us"], 0)} / {F(u["maxUs"], 0)} us", "");
                // 16,667 microseconds is one 60th of a second.
                table.Row("uncapped: longest after the first frame", $"{F(u["longestAfterFirstFrameUs"], 0)} us",
                    width == 540 ? Met(u["longestAfterFirstFrameUs"] <= 16_667, "<= 16.7 ms") : "");
                table.Row("drawn per frame (uncapped mean)", $"{F(u["quads"], 1)} quads over {F(u["quadPixels"], 0)} px", "");
            }
        }

        Console.Error.WriteLine($"report: headless run from launch ({shipped.Build})...");
        // Four times the first minute's frames leaves three times as many for the later mean as
        // for the first minute's.
        var run = HeadlessRun.Run(shipped.Exe, frames: 4 * HeadlessFrameStats.FirstMinuteFrames);
        table.Section($"Headless run from launch, {shipped.Build} (autoplay, seed 7, {(int)run["frames"]} frames, the whole frame timed)");
        // The last column carries a ratio instead of a goal: a first-minute mean of 60 us against
        // 50 us later reads 1.20x.
        table.Row("first frame; first minute's mean; later mean", $"{F(run["firstFrameUs"], 0)} us; {F(run["firstMinuteMeanUs"], 1)} us; {F(run["laterMeanUs"], 1)} us",
            $"first minute {F(run["firstMinuteMeanUs"] / run["laterMeanUs"], 2)}x the later frames");
        table.Row("after the first: median / p99 / max", $"{F(run["medianUs"], 1)} / {F(run["p99Us"], 1)} / {F(run["maxUs"], 1)} us", "");

        if (launch)
        {
            Console.Error.WriteLine("report: launch times...");
            var (rows, bare, bareAot) = LaunchTimes.Run(builds, window, bareNative, launchRuns);
            table.Section($"Process start to first complete frame (the game's own log line), median of {launchRuns} rounds that launch each in turn, fresh data folder each");
            // Both bare rows are null without a window, and the NativeAOT one also when nothing
            // was published.
            if (bare is not null) table.Row($"{bare.Mode}, {bare.Build}", $"{bare.Median} ms  (runs: {string.Join(", ", bare.Runs)})", "");
            if (bareAot is not null) table.Row($"{bareAot.Mode}, {bareAot.Build}", $"{bareAot.Median} ms  (runs: {string.Join(", ", bareAot.Runs)})", "");
            foreach (var r in rows)
            {
                // Like with like: the NativeAOT game beside the NativeAOT bare program, the others beside the JIT one.
                var peer = r.Build == "NativeAOT" && bareAot is not null ? bareAot : bare;
                // A NativeAOT window is judged by ratio: 250 ms beside a bare 200 ms is 1.25x and
                // meets 1.3x. Window rows set beside the JIT program show their ratio but are
                // judged by the fixed limit of one second. Headless, only NativeAOT has a goal.
                var goal = r.Mode == "window"
                    ? peer is not null
                        ? $"{F((double)r.Median / peer.Median, 2)}x the bare window ({(peer == bareAot ? "NativeAOT" : "JIT")}); " +
                          (peer == bareAot ? Met((double)r.Median / peer.Median <= 1.3, "<= 1.3x") : Met(r.Median < 1000, "under 1 s"))
                        : Met(r.Median < 1000, "under 1 s")
                    : r.Build == "NativeAOT" ? Met(r.Median <= 100, "<= 0.1 s") : "";
                table.Row($"{r.Mode}, {r.Build}", $"{r.Median} ms  (runs: {string.Join(", ", r.Runs)})", goal);
            }
        }

        // Written in one piece, so redirected output holds the table without the progress lines.
        Console.Out.Write(table);
        return 0;
    }

    /// <summary>
    /// The order has to match the "median / p99 / max" in the row labels.
    /// </summary>
    private static string Us(Samples.Summary s) => $"{F(s.MedianUs, 1)} / {F(s.P99Us, 1)} / {F(s.MaxUs, 1)} us";

    /// <summary>
    /// The invariant culture keeps a decimal point whatever the machine's locale: 1.2345 with two
    /// digits gives "1.23".
    /// </summary>
    private static string F(double v, int digits) => v.ToString("F" + digits, CultureInfo.InvariantCulture);

    /// <summary>
    /// Only words the outcome; the caller has already made the comparison, so the goal's text must
    /// be kept in step with the number tested.
    /// </summary>
    private static string Met(bool met, string goal) => $"goal {goal}: {(met ? "met" : "NOT MET")}";

    private sealed class Table
    {
        private readonly StringBuilder _text = new();

        public void Note(string line) => _text.AppendLine(line);

        /// <summary>
        /// The empty AppendLine puts a blank line before each title.
        /// </summary>
        public void Section(string title) => _text.AppendLine().AppendLine(title);

        /// <summary>
        /// Two spaces, 47 for the label and one more put the value after 50 characters, and the
        /// goal after 96. PadRight does not cut, so a longer label pushes the rest of its row to
        /// the right.
        /// </summary>
        public void Row(string what, string value, string goal) =>
            // A label or value longer than its column still keeps a space before the next one.
            _text.Append("  ").Append(what.PadRight(47)).Append(' ').Append(value.PadRight(45)).Append(' ').AppendLine(goal);

        /// <summary>
        /// Writing the table to the console reaches the collected text through this override.
        /// </summary>
        public override string ToString() => _text.ToString();
    }
}
