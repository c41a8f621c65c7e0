namespace Lumberlight.Engine;

/// <summary>
/// The engine's log: information, warning and error lines. Lines go to standard error
/// (unless switched off) and to every attached sink. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static Action<LogLine>[] _sinks = [];

    /// <summary>Whether lines are also written to standard error (on by default).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error line, with what was happening when it was thrown.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        if (WriteToStandardError)
        {
            Console.Error.WriteLine(line.ToString());
        }

        Action<LogLine>[] sinks;
        lock (Gate)
        {
            sinks = _sinks;
        }

        foreach (var sink in sinks)
        {
            sink(line);
        }
    }

    /// <summary>Attaches a sink that receives every line from now on; dispose the result to detach it.</summary>
    public static IDisposable AddSink(Action<LogLine> sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new SinkHandle(sink);
    }

    private static void RemoveSink(Action<LogLine> sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => s != sink);
        }
    }

    private sealed class SinkHandle(Action<LogLine> sink) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            RemoveSink(sink);
        }
    }
}
