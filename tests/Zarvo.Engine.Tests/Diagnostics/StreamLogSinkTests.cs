using System.Globalization;
using System.Text;

namespace Zarvo.Engine.Tests;

// Standard error is the process's own: nothing else may write to it while a test reads it.
[Collection(EngineStateCollection.Name)]
public sealed class StreamLogSinkTests
{
    private const string Stamp = "yyyy-MM-ddTHH:mm:ss.fffZ";

    // A line far longer than the sinks' first room, a short one after it (nothing of the long one may be left
    // over), text that is not ASCII, a message with a line break and an empty one.
    private static readonly (LogLevel Level, string Message)[] _lines =
    [
        (LogLevel.Info, "Launch: first frame complete"),
        (LogLevel.Warning, string.Concat(Enumerable.Repeat("é✓ long line ", 8000))),
        (LogLevel.Error, "short after long"),
        (LogLevel.Debug, "native chatter"),
        (LogLevel.Info, "two\nlines"),
        (LogLevel.Warning, ""),
    ];

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    [Fact]
    public void The_log_file_gets_each_line_whole_and_flushed_with_its_utc_time_level_and_message()
    {
        using var folder = new TempFolder();
        var path = folder.File("zarvo.log");
        File.WriteAllText(path, "an earlier run\n");
        var before = DateTime.UtcNow;
        string text;
        using (var sink = new FileLogSink(path))
        {
            foreach (var (level, message) in _lines)
                sink.Write(level, message);
            // Read while the sink is still open: every line is already on disk.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray());
        }
        var after = DateTime.UtcNow;

        var earlier = "an earlier run\n";
        Assert.StartsWith(earlier, text);
        var at = earlier.Length;
        var lastTime = DateTime.MinValue;
        foreach (var (level, message) in _lines)
        {
            var time = DateTime.ParseExact(text.AsSpan(at, Stamp.Length), Stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(time, before.AddTicks(-(before.Ticks % TimeSpan.TicksPerMillisecond)), after);
            Assert.True(time >= lastTime, $"{time:O} comes before the previous line's {lastTime:O}");
            lastTime = time;
            at += Stamp.Length;
            var rest = $" [{Tag(level)}] {message}\n";
            Assert.Equal(rest, text.Substring(at, Math.Min(rest.Length, text.Length - at)));
            at += rest.Length;
        }
        Assert.Equal(text.Length, at);
    }

    [Fact]
    public void Standard_error_gets_the_level_and_message_of_every_line_but_debug_ones()
    {
        var captured = new StringWriter();
        var original = Console.Error;
        Console.SetError(captured);
        try
        {
            var sink = new StandardErrorLogSink();
            foreach (var (level, message) in _lines)
                sink.Write(level, message);
        }
        finally
        {
            Console.SetError(original);
        }

        var expected = string.Concat(_lines.Where(l => l.Level != LogLevel.Debug).Select(l => $"[{Tag(l.Level)}] {l.Message}{Environment.NewLine}"));
        Assert.Equal(expected, captured.ToString());
    }
}
