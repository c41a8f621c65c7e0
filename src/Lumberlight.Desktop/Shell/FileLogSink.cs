using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Copies the log of this run into "lumberlight.log" in the data folder. A file that stops taking lines (a full
/// disk) gives one warning and is then left alone; the log goes on on standard error.
/// </summary>
internal sealed class FileLogSink : IDisposable
{
    public const string FileName = "lumberlight.log";

    private readonly Lock _gate = new();
    private readonly string _path = "";
    private readonly IDisposable? _subscription;
    private StreamWriter? _writer;

    public FileLogSink(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            _path = Path.Combine(folder, FileName);
            if (RegularFile.WouldBlock(_path))
            {
                throw new IOException($"'{_path}' is {RegularFile.NotRegular(_path)}, not a regular file");
            }

            _writer = new StreamWriter(_path, append: false) { AutoFlush = true, NewLine = "\n" };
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
            Close();
        }
    }

    private void Write(LogLine line)
    {
        string? failure = null;
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(line.ToString());
            }
            catch (IOException e)
            {
                failure = e.Message;
                Close();
            }
        }

        // Outside the lock: this line comes back here and finds the file closed.
        if (failure is not null)
        {
            Log.Warning($"The log file '{_path}' cannot be written any more ({failure}); the log goes on on standard error only.");
        }
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // The last lines were on standard error too.
        }
    }
}
