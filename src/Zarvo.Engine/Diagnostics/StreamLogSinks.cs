namespace Zarvo.Engine;

/// <summary>Writes "[level] message" lines to standard error; debug lines are left to the log file.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug) return;
        lock (_gate) Console.Error.WriteLine($"[{Tag(level)}] {message}");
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

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Never through a link planted under the log's name: the game writes only inside its folder.
        _writer = new StreamWriter(SafeFile.OpenAppend(path)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{StandardErrorLogSink.Tag(level)}] {message}");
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
