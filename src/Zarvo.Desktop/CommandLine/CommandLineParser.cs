/*
 * Turns the argument list into filled options or one message saying what is wrong, and builds the
 * help text from the same table of options. Parse finds an argument's row, settles its value and
 * calls the row's Apply, which sets a flag or passes the text through one of the small checkers
 * further down. A checker stores a value only after accepting it, and hands back null or the
 * problem. CheckCombination runs once the whole list is read, because it judges options against
 * each other. The first problem found ends the parse, and nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using Zarvo.Services.Ads;

namespace Zarvo.Desktop.CommandLine;

/// <summary>
/// Parses the command line. Every option is one row of <see cref="_options"/>: its name, the name of its value
/// (none for a flag), its help line and how it is applied. Values come as the next argument or after '='.
/// </summary>
internal static class CommandLineParser
{
    /// <summary>
    /// Apply returns null when the value was taken, else the problem without the option's name,
    /// which Parse puts in front. A null Value marks a flag, whose Apply receives an empty string
    /// and ignores it.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Func<CommandLineOptions, string, string?> Apply, bool Repeatable = false);

    /// <summary>
    /// The order here is the order of the help text only; lookup is by name. The defaults named in
    /// the help are constants, so it does no harm that they are declared below this initializer.
    /// </summary>
    private static readonly Option[] _options =
    [
        new("--headless", null, "no window; frames are stepped with a fixed 1/60 s as fast as possible",
            (o, _) => { o.Headless = true; return null; }),
        new("--frames", "N", "quit after N frames (headless default: " + DefaultHeadlessFrames + ")",
            (o, v) => PositiveInt(v, n => o.Frames = n)),
        new("--seed", "S", "seed of the shared random stream (an integer)",
            (o, v) => AnyInt(v, n => o.Seed = n)),
        new("--data-dir", "DIR", "where preferences, analytics hits and logs go",
            (o, v) => Text(v, t => o.DataDir = t)),
        new("--screenshot", "PATH", "in a window, save a PNG of one frame",
            (o, v) => Text(v, t => o.ScreenshotPath = t)),
        new("--screenshot-frame", "N", "the frame --screenshot saves (default: the last of --frames, else " + DefaultScreenshotFrame + ")",
            (o, v) => PositiveInt(v, n => o.ScreenshotFrame = n)),
        new("--screenshot-count", "K", "save K frames in a row from the screenshot frame on (PATH gets -FRAME before its extension)",
            (o, v) => PositiveInt(v, n => o.ScreenshotCount = n)),
        new("--uncapped", null, "in a window, no vsync and no frame cap: frames follow as fast as they are drawn",
            (o, _) => { o.Uncapped = true; return null; }),
        new("--window", "WxH", "in a window, open it at this size in pixels (for example 720x1280) instead of the size it had at the last quit",
            (o, v) => WindowSize(v, s => o.WindowSize = s)),
        new("--frame-stats", null, "log at exit the frame times (median, 99th percentile, max; in a window what a frame draws, headless the first minute's mean beside the later ones)",
            (o, _) => { o.FrameStats = true; return null; }),
        new("--debug", null, "show the debug overlay from the start (frames per second, frame time, launch time); F3 toggles it",
            (o, _) => { o.Debug = true; return null; }),
        new("--font", "PATH", "the TrueType font for text",
            (o, v) => Text(v, t => o.FontPath = t)),
        new("--autoplay", null, "a bot plays: taps to score, and on the other screens presses what leads to the next match",
            (o, _) => { o.Autoplay = true; return null; }),
        new("--soak", null, "with --headless: the bot also plays like a restless person: extra random taps, other screens visited, pauses, focus lost, videos closed early (implies --autoplay)",
            (o, _) => { o.Soak = true; o.Autoplay = true; return null; }),
        new("--summary", null, "at exit print one JSON line with the run's figures on standard output",
            (o, _) => { o.Summary = true; return null; }),
        new("--audio-out", "PATH", "write the run's sound mix to a WAV file (48 kHz, 16-bit stereo), headless or in a window",
            (o, v) => Text(v, t => o.AudioOutPath = t)),
        new("--ads", "MODE", "how the local ad network behaves: always, never, slow (4 s loads), flaky (half fail), hang (loads never report), twice (every report twice) or mixed (a bit of each); default always",
            (o, v) => Ads(v, m => o.Ads = m)),
        new("--time-server", "URL", "a plain http:// or https:// server whose \"date\" header gives the internet time; repeat it to ask several in turn (default: the build's two)",
            (o, v) => TimeServer(v, o.TimeServers), Repeatable: true),
        new("--analytics-url", "URL", "the analytics collector's http:// or https:// address (default: none, hits stay in the data folder)",
            (o, v) => HttpUrl(v, u => o.AnalyticsUrl = u)),
        new("--net-time-limit", "SECONDS", "the longest a time request or an analytics send may take before it is given up (default: the build's 10 s)",
            (o, v) => PositiveInt(v, n => o.NetTimeLimit = n)),
        new("--replay", "FILE", "play back a recorded match (the data folder's replays/ holds the last ones) in the window or with --headless; with --summary print its score, combo, perfects and ball path hash",
            (o, v) => Text(v, t => o.ReplayPath = t)),
        new("--watch-replays", null, "with --autoplay: on the result screen the bot first presses REPLAY and watches the match again",
            (o, _) => { o.WatchReplays = true; return null; }),
        new("--replays-kept", "N", "how many recent matches the data folder keeps as replays (default " + ReplaysKeptDefault + "; the best one is kept besides)",
            (o, v) => PositiveInt(v, n => o.ReplaysKept = n)),
        new("--demo", null, "show the engine's demonstration scene instead of the game",
            (o, _) => { o.Demo = true; return null; }),
        new("--help", null, "this text",
            (o, _) => { o.Help = true; return null; }),
    ];

    /// <summary>
    /// At the fixed 1/60 s step, 600 frames are 10 seconds of game time. Parse does not fill this
    /// in: Frames stays null when the option is absent.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;

    public const int ReplaysKeptDefault = 20;

    public const int DefaultScreenshotFrame = 60;

    /// <summary>
    /// The result holds either the options or a message, with null for the other. Options already
    /// applied before a failure are dropped with the half-filled object.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? value = null;
            // Only the first '=' splits, so a URL value may contain more of them. "--seed=5" has
            // it at index 6 and gives "--seed" and "5"; "--=5" has it at index 2, before any name,
            // and stays whole to be reported as unknown.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            // The match is exact and case-sensitive: abbreviations and "--Seed" are not found.
            var option = Array.Find(_options, o => o.Name == name);
            if (option is null)
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }
            // Add runs before the Repeatable test, so the name is recorded either way; a
            // repeatable option merely ignores that it was there already.
            if (!seen.Add(name) && !option.Repeatable) return Fail($"{name} given twice");
            if (option.Value is null)
            {
                // "--help=" fails here too, since its value is empty and not null.
                if (value is not null) return Fail($"{name} takes no value");
                value = "";
            }
            else if (value is null)
            {
                // A following argument that starts with "--" is taken for the next option, so
                // "--frames --debug" reports a missing value. A value that really begins that way
                // has to be joined with '=', as in "--data-dir=--odd".
                if (i + 1 >= args.Count || IsOptionName(args[i + 1])) return Fail($"{name} needs a value {option.Value}");
                // Moves the loop's index past the value, so it is not read again as an argument.
                value = args[++i];
            }
            var problem = option.Apply(options, value);
            if (problem is not null) return Fail($"{name}: {problem}");
        }
        // Checked after the loop so that the order of options does not matter: "--soak --headless"
        // and "--headless --soak" are judged alike.
        var conflict = CheckCombination(options);
        return conflict is null ? new CommandLineResult(options, null) : Fail(conflict);
    }

    /// <summary>The frame a screenshot is taken at, when one is asked for.</summary>
    public static int ScreenshotFrameOf(CommandLineOptions o) => o.ScreenshotFrame ?? o.Frames ?? DefaultScreenshotFrame;

    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: Zarvo [options]");
            sb.AppendLine("With no option the game opens in a window.");
            sb.AppendLine();
            foreach (var o in _options)
            {
                var left = o.Value is null ? o.Name : $"{o.Name} {o.Value}";
                sb.Append("  ").Append(left.PadRight(24)).AppendLine(o.Help);
            }
            return sb.ToString();
        }
    }

    private static string? CheckCombination(CommandLineOptions o)
    {
        // Help wins over any conflict, but not over a malformed option, which has already ended
        // the parse.
        if (o.Help) return null;
        if (o.Headless && o.ScreenshotPath is not null) return "--screenshot needs a window; drop --headless";
        // It plays at losing the window's focus, which only the headless runner can fake.
        if (o.Soak && !o.Headless) return "--soak runs headless only; add --headless";
        // The soak option sets Autoplay as well, so Soak is asked first, to name an option the
        // user really typed.
        if (o.ReplayPath is not null && (o.Autoplay || o.Demo)) return "--replay plays a recorded match; drop " + (o.Demo ? "--demo" : o.Soak ? "--soak" : "--autoplay");
        // Passes with --soak too, because that row has already turned Autoplay on.
        if (o.WatchReplays && !o.Autoplay) return "--watch-replays is what the bot does; add --autoplay";
        if (o.ScreenshotFrame is not null && o.ScreenshotPath is null) return "--screenshot-frame needs --screenshot PATH";
        if (o.ScreenshotCount is not null && o.ScreenshotPath is null) return "--screenshot-count needs --screenshot PATH";
        if (o.Headless && o.Uncapped) return "--uncapped needs a window; headless frames are never held";
        if (o.Headless && o.WindowSize is not null) return "--window sizes the window; drop --headless";
        // With no explicit screenshot frame, ScreenshotFrameOf falls back to Frames itself, so
        // this fires only for a given one: --frames 100 with --screenshot-frame 150 is refused,
        // 100 with 100 is accepted.
        if (o.ScreenshotPath is not null && o.Frames is int frames && ScreenshotFrameOf(o) > frames)
            return $"--screenshot-frame {ScreenshotFrameOf(o)} comes after the last frame ({frames})";
        return null;
    }

    // A negative number is a value, not an option.
    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    private static string? PositiveInt(string text, Action<int> set)
    {
        // NumberStyles.None takes digits alone, so "+5", "-5" and " 5" fail, as does a number
        // beyond int's range. "0" parses and is caught by the second test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            return $"'{text}' is not a positive whole number";
        set(n);
        return null;
    }

    private static string? AnyInt(string text, Action<int> set)
    {
        // A leading sign is allowed here, so "-5" and zero are valid; text outside int's range
        // fails to parse and gets the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return $"'{text}' is not a whole number from {int.MinValue} to {int.MaxValue}";
        set(n);
        return null;
    }

    /// <summary>The largest window side --window takes.</summary>
    public const int MaxWindowSide = 16384;

    private static string? WindowSize(string text, Action<(int, int)> set)
    {
        // For "720x1280" the index is 3, leaving "720" and "1280". An index of 0 or -1 means no
        // width or no separator; a missing height, or a second 'x' as in "1x2x3", fails in the
        // parse of the right-hand part.
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return $"'{text}' is not a size WIDTHxHEIGHT such as 720x1280";
        // Signs were refused above, so the lower bound only has zero left to catch.
        if (w < 1 || h < 1 || w > MaxWindowSide || h > MaxWindowSide)
            return $"'{text}': each side must be from 1 to {MaxWindowSide} pixels";
        set((w, h));
        return null;
    }

    private static string? Text(string text, Action<string> set)
    {
        // Blank text is refused, but accepted text is stored as typed, untrimmed. Whether a path
        // exists is not looked at here.
        if (string.IsNullOrWhiteSpace(text)) return "the value is empty";
        set(text);
        return null;
    }

    private static string? Ads(string text, Action<AdsMode> set)
    {
        // Enum.TryParse also accepts numbers. IsDefined turns away those that match no mode, and
        // the int test those that do, so a mode cannot be chosen by its number.
        if (!Enum.TryParse<AdsMode>(text, ignoreCase: true, out var mode) || !Enum.IsDefined(mode) || int.TryParse(text, out _))
            return $"'{text}' is not one of always, never, slow, flaky, hang, twice, mixed";
        set(mode);
        return null;
    }

    /// <summary>
    /// Adds to the options' own list instead of replacing a value, which is what lets the option
    /// repeat and keeps the servers in the order given.
    /// </summary>
    private static string? TimeServer(string text, List<string> into) => HttpUrl(text, into.Add);

    private static string? HttpUrl(string text, Action<string> set)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0)
            return $"'{text}' is not an http:// or https:// address";
        set(text);
        return null;
    }

    private static CommandLineResult Fail(string message) => new(null, message);
}
