using System.Globalization;

namespace Zarvo.Engine;

/// <summary>Writes "[level] message" lines to standard error; debug lines are left to the log file.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly LineBuffer _line = new();

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug) return;
        lock (_gate) Console.Error.WriteLine(_line.Untimed(level, message));
    }

    internal static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}

/// <summary>Appends time-stamped lines to a log file; a line is flushed as soon as it is written.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly LineBuffer _line = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Never through a link planted under the log's name: the game writes only inside its folder.
        _writer = new StreamWriter(SafeFile.OpenAppend(path)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _writer.WriteLine(_line.Timed(DateTime.UtcNow, level, message));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // A full or vanished disk loses the last lines; it must not turn a finished run into a crash.
            }
        }
    }
}

/// <summary>
/// Lays out "[level] message" lines, with or without the time in front, in characters kept from line to line, so a
/// line costs no new string; the room grows when a longer line comes. Each sink keeps its own and uses it under its
/// lock; a line is good until the next one is laid out.
/// </summary>
internal sealed class LineBuffer
{
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
    // Far more than the formatted time ever takes.
    private const int TimeRoom = 64;
    private const int FirstRoom = 256;

    private char[] _chars = new char[FirstRoom];

    public ReadOnlySpan<char> Untimed(LogLevel level, string message) => Lay(null, level, message);

    public ReadOnlySpan<char> Timed(DateTime time, LogLevel level, string message) => Lay(time, level, message);

    private ReadOnlySpan<char> Lay(DateTime? time, LogLevel level, string message)
    {
        var tag = StandardErrorLogSink.Tag(level);
        // A null message reads as empty, as it did in an interpolated line.
        var text = message.AsSpan();
        var needed = TimeRoom + tag.Length + 3 + text.Length;
        if (_chars.Length < needed)
            _chars = new char[Math.Max(needed, _chars.Length * 2)];

        var line = _chars.AsSpan();
        var length = 0;
        if (time is { } at)
        {
            if (!at.TryFormat(line, out length, TimeFormat, CultureInfo.InvariantCulture))
                throw new InvalidOperationException("The log line's time did not fit its room.");
            line[length++] = ' ';
        }
        line[length++] = '[';
        tag.CopyTo(line[length..]);
        length += tag.Length;
        line[length++] = ']';
        line[length++] = ' ';
        text.CopyTo(line[length..]);
        length += text.Length;
        return line[..length];
    }
}
