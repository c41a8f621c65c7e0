using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>Copies the log of this run into "lumberlight.log" in the data folder.</summary>
internal sealed class FileLogSink : IDisposable
{
    public const string FileName = "lumberlight.log";

    private readonly Lock _gate = new();
    private readonly StreamWriter? _writer;
    private readonly IDisposable? _subscription;

    public FileLogSink(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            _writer = new StreamWriter(Path.Combine(folder, FileName), append: false) { AutoFlush = true, NewLine = "\n" };
            _subscription = Log.AddSink(Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file cannot be written in '{folder}': {e.Message}");
        }
    }

    public void Dispose()
    {
        _subscription?.Dispose();
        lock (_gate)
        {
            _writer?.Dispose();
        }
    }

    private void Write(LogLine line)
    {
        lock (_gate)
        {
            try
            {
                _writer?.WriteLine(line.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not stop the game; the line is on standard error already.
            }
        }
    }
}
