namespace Zarvo.Engine;

public enum LogLevel
{
    /// <summary>Detail for the log file only (native libraries' chatter); the terminal leaves it out.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line. Called on the thread that logged.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The one log of the process. Game and engine code write here instead of the console,
/// so tests can attach a <see cref="CapturingLogSink"/> and hosts decide where lines go.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static ILogSink[] _sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Copy-on-write array: writers never block each other and a sink may detach itself mid-write.
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take the game down with it.
            }
        }
    }
}
