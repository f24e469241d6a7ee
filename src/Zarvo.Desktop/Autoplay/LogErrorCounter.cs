using Zarvo.Engine;

namespace Zarvo.Desktop.Autoplay;

/// <summary>Counts the error lines of the log from its creation until it is disposed; any thread may log.</summary>
internal sealed class LogErrorCounter : ILogSink, IDisposable
{
    private int _errors;

    public LogErrorCounter() => Log.AddSink(this);

    public int Errors => Volatile.Read(ref _errors);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
    }

    public void Dispose() => Log.RemoveSink(this);
}
