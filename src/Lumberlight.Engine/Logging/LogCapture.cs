/*
 * Attaches itself to Log as a sink when constructed and stores lines under its own lock, since
 * sinks are called on whichever thread logs, until Dispose detaches it.
 */
namespace Lumberlight.Engine;

/// <summary>Collects log lines while it is alive; tests read them.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogLine> _lines = [];
    private readonly IDisposable _handle;

    public LogCapture()
    {
        _handle = Log.AddSink(Add);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                // A copy, so callers can enumerate it while other threads go on logging.
                return [.. _lines];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(string text, LogLevel? level = null) =>
        Lines.Any(l => (level is null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Collected lines stay readable; a write already under way may still add one afterwards.
    /// </summary>
    public void Dispose() => _handle.Dispose();

    private void Add(LogLine line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }
}
