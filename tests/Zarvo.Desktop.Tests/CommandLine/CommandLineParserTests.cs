/*
 * Checks the command-line parser from both sides: lines it must accept, with the options they set,
 * and lines it must refuse, with the error they give. Each case is written as one string, which
 * Split cuts into arguments for CommandLineParser.Parse. For accepted lines, Describe turns the
 * resulting options back into a short text, so a whole options object is compared as one string.
 * Refused lines are compared by the start of their error. A last test looks for option names in
 * the usage text.
 */
using Zarvo.Desktop.CommandLine;

namespace Zarvo.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    // What a good command line must set, in one line: the options that differ from "not given".
    private static string Describe(CommandLineOptions o)
    {
        // The parts follow the order of the checks below, not that of the command line, and
        // expected strings must do the same: "--autoplay --watch-replays --replays-kept 5" reads
        // "autoplay kept=5 watch". An option with no check here leaves no trace in the text, as
        // "--summary" shows, so a new option needs its own check to be compared.
        var parts = new List<string>();
        if (o.Help) parts.Add("help");
        if (o.Headless) parts.Add("headless");
        if (o.Frames is { } f) parts.Add($"frames={f}");
        if (o.Seed is { } s) parts.Add($"seed={s}");
        if (o.DataDir is { } d) parts.Add($"data={d}");
        // The frame is worked out by the parser's own helper, not read from one option: an
        // explicit --screenshot-frame 100 gives 100, --frames 30 alone gives 30, and with neither
        // it is 60.
        if (o.ScreenshotPath is { } p) parts.Add($"shot={p}@{CommandLineParser.ScreenshotFrameOf(o)}");
        if (o.FontPath is { } font) parts.Add($"font={font}");
        // Prints the parsed value's own spelling, so "never" on the command line is expected as
        // "Never".
        if (o.Ads is { } ads) parts.Add($"ads={ads}");
        // An empty list stands for "not given", where the options above use null.
        if (o.TimeServers.Count > 0) parts.Add($"time={string.Join(',', o.TimeServers)}");
        // Also set by --soak alone: "--headless --soak --ads mixed" is expected to show both
        // autoplay and soak.
        if (o.Autoplay) parts.Add("autoplay");
        if (o.Soak) parts.Add("soak");
        if (o.AnalyticsUrl is { } url) parts.Add($"analytics={url}");
        if (o.NetTimeLimit is { } limit) parts.Add($"net-limit={limit}");
        if (o.WindowSize is { } size) parts.Add($"window={size.Width}x{size.Height}");
        if (o.AudioOutPath is { } wav) parts.Add($"wav={wav}");
        if (o.ReplayPath is { } replay) parts.Add($"replay={replay}");
        if (o.ReplaysKept is { } kept) parts.Add($"kept={kept}");
        if (o.WatchReplays) parts.Add("watch");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Each row pairs a command line with the text Describe must give; the empty line must leave
    /// every described option unset. The --help row holds a pair, --headless with --screenshot,
    /// that is refused without --help.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--headless", "headless")]
    [InlineData("--headless --frames 60 --seed -7", "headless frames=60 seed=-7")]
    [InlineData("--frames=120 --seed=42", "frames=120 seed=42")]
    [InlineData("--data-dir /tmp/z --font /f/a.ttf", "data=/tmp/z font=/f/a.ttf")]
    [InlineData("--frames 120 --screenshot out.png --screenshot-frame 100", "frames=120 shot=out.png@100")]
    [InlineData("--frames 30 --screenshot out.png", "frames=30 shot=out.png@30")]
    [InlineData("--screenshot out.png", "shot=out.png@60")]
    [InlineData("--help", "help")]
    [InlineData("--ads never --headless", "headless ads=Never")]
    [InlineData("--ads=Flaky", "ads=Flaky")]
    [InlineData("--headless --soak --ads mixed", "headless ads=Mixed autoplay soak")]
    [InlineData("--analytics-url http://127.0.0.1:9/hits", "analytics=http://127.0.0.1:9/hits")]
    [InlineData("--net-time-limit 2", "net-limit=2")]
    [InlineData("--headless --audio-out run.wav", "headless wav=run.wav")]
    [InlineData("--audio-out=/tmp/a.wav", "wav=/tmp/a.wav")]
    // The time servers may be repeated and keep their order.
    [InlineData("--time-server http://127.0.0.1:8080/", "time=http://127.0.0.1:8080/")]
    [InlineData("--time-server=http://b.example --headless --time-server https://a.example/", "headless time=http://b.example,https://a.example/")]
    [InlineData("--window 720x1280", "window=720x1280")]
    [InlineData("--window=1X2", "window=1x2")]
    // Help wins over everything else that is well formed.
    [InlineData("--headless --screenshot a.png --help", "help headless shot=a.png@60")]
    [InlineData("--headless --replay r/match.zrp --summary", "headless replay=r/match.zrp")]
    [InlineData("--replay=best.zrp", "replay=best.zrp")]
    [InlineData("--autoplay --watch-replays --replays-kept 5", "autoplay kept=5 watch")]
    public void Good_command_lines_set_their_options(string line, string expected)
    {
        var result = CommandLineParser.Parse(Split(line));

        // Comes before Options is read, and passes the parser's error as the message, so a refused
        // line shows its reason.
        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, Describe(result.Options!));
    }

    /// <summary>
    /// The expected text is only the start of the error, so some rows stop early, as "--ads 1"
    /// does. A following option is not taken as a value ("--frames --headless" lacks one), but "-3"
    /// is taken and then refused as a number. 99999999999 is past the largest 32-bit integer,
    /// 2147483647, and gets the same error as text that is no number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-h", "unknown option '-h'")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a value N")]
    [InlineData("--frames --headless", "--frames needs a value N")]
    [InlineData("--frames 0", "--frames: '0' is not a positive whole number")]
    [InlineData("--frames -3", "--frames: '-3' is not a positive whole number")]
    [InlineData("--frames 1.5", "--frames: '1.5' is not a positive whole number")]
    [InlineData("--frames 99999999999", "--frames: '99999999999' is not a positive whole number")]
    [InlineData("--seed abc", "--seed: 'abc' is not a whole number")]
    [InlineData("--ads sometimes", "--ads: 'sometimes' is not one of always, never, slow, flaky, hang, twice, mixed")]
    [InlineData("--ads 1", "--ads: '1' is not one of")]
    [InlineData("--data-dir=", "--data-dir: the value is empty")]
    [InlineData("--audio-out", "--audio-out needs a value PATH")]
    [InlineData("--time-server ftp://example.org/", "--time-server: 'ftp://example.org/' is not an http:// or https:// address")]
    [InlineData("--time-server localhost:80", "--time-server: 'localhost:80' is not an http")]
    [InlineData("--time-server", "--time-server needs a value URL")]
    [InlineData("--screenshot-count 5", "--screenshot-count needs --screenshot PATH")]
    [InlineData("--screenshot a.png --screenshot-count 0", "--screenshot-count: '0' is not a positive whole number")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--replay", "--replay needs a value FILE")]
    [InlineData("--replay a.zrp --autoplay", "--replay plays a recorded match; drop --autoplay")]
    [InlineData("--headless --replay a.zrp --soak", "--replay plays a recorded match; drop --soak")]
    [InlineData("--replay a.zrp --demo", "--replay plays a recorded match; drop --demo")]
    [InlineData("--watch-replays", "--watch-replays is what the bot does; add --autoplay")]
    [InlineData("--replays-kept 0", "--replays-kept: '0' is not a positive whole number")]
    [InlineData("--frames 5 --frames 6", "--frames given twice")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--soak", "--soak runs headless only; add --headless")]
    [InlineData("--analytics-url collector", "--analytics-url: 'collector' is not an http:// or https:// address")]
    [InlineData("--net-time-limit 0", "--net-time-limit: '0' is not a positive whole number")]
    [InlineData("--headless --uncapped", "--uncapped needs a window")]
    [InlineData("--screenshot-frame 3", "--screenshot-frame needs --screenshot PATH")]
    [InlineData("--window 720", "--window: '720' is not a size WIDTHxHEIGHT")]
    [InlineData("--window x720", "--window: 'x720' is not a size")]
    [InlineData("--window 720x-5", "--window: '720x-5' is not a size")]
    [InlineData("--window 0x720", "--window: '0x720': each side must be from 1 to 16384 pixels")]
    [InlineData("--window 720x20000", "--window: '720x20000': each side must be from 1 to 16384 pixels")]
    [InlineData("--headless --window 720x1280", "--window sizes the window; drop --headless")]
    [InlineData("--frames 10 --screenshot a.png --screenshot-frame 11", "--screenshot-frame 11 comes after the last frame (10)")]
    public void Bad_command_lines_give_one_line_errors(string line, string expected)
    {
        var result = CommandLineParser.Parse(Split(line));

        Assert.False(result.Ok);
        // A refused line must not hand back half-filled options.
        Assert.Null(result.Options);
        Assert.StartsWith(expected, result.Error);
        // Covers the rest of the message too, which the prefix check above does not see.
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // Names carry their value word, so "--screenshot PATH" cannot be satisfied by the entry
        // for "--screenshot-frame N". The list is kept by hand: a new option is checked only once
        // it is added here.
        foreach (var name in new[] { "--headless", "--frames N", "--seed S", "--data-dir DIR", "--screenshot PATH", "--screenshot-frame N", "--font PATH", "--ads MODE", "--time-server URL", "--window WxH", "--audio-out PATH", "--replay FILE", "--replays-kept N", "--watch-replays", "--help" })
            Assert.Contains(name, CommandLineParser.Usage);
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty argument array instead of one empty argument.
    /// Quotes mean nothing here, so a test value cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
