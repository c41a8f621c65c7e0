using System.Globalization;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Writes one CSV line per frame as it goes: frame number, update milliseconds, draw milliseconds. At the end it
/// logs the median and 95th percentile, leaving out the first <see cref="WarmUpFrames"/> frames of longer runs.
/// A file that stops taking lines (a full disk) gives one warning; the run and the summary go on.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame,update_ms,draw_ms";
    public const int WarmUpFrames = 60;

    private readonly string _path;
    private readonly char[] _line = new char[64];
    private readonly Times _warmUp = new();
    private readonly Times _rest = new();
    private StreamWriter? _writer;

    public FrameTimeLog(string path)
    {
        _path = path;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        Guard(() => _writer.WriteLine(Header));
    }

    public void Add(int frame, double updateMs, double drawMs)
    {
        (_warmUp.Total.Count < WarmUpFrames ? _warmUp : _rest).Add(updateMs, drawMs);
        if (_writer is null)
        {
            return;
        }

        Span<char> line = _line;
        var n = 0;
        frame.TryFormat(line, out var written, default, CultureInfo.InvariantCulture);
        n += written;
        line[n++] = ',';
        updateMs.TryFormat(line[n..], out written, "F3", CultureInfo.InvariantCulture);
        n += written;
        line[n++] = ',';
        drawMs.TryFormat(line[n..], out written, "F3", CultureInfo.InvariantCulture);
        n += written;
        try
        {
            _writer.WriteLine(line[..n]);
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    /// <summary>"median … ms, 95th percentile … ms" of frame, update and draw times, or null without frames.</summary>
    public string? Summary()
    {
        var frames = _warmUp.Total.Count + _rest.Total.Count;
        if (frames == 0)
        {
            return null;
        }

        var skip = frames > 2 * WarmUpFrames ? WarmUpFrames : 0;
        var times = new Times();
        times.AddAll(_rest);
        if (skip == 0)
        {
            times.AddAll(_warmUp);
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"Frame times over frames {skip + 1}-{frames}: median {times.Total.Percentile(0.5):F2} ms (update {times.Update.Percentile(0.5):F2}, draw {times.Draw.Percentile(0.5):F2}), 95th percentile {times.Total.Percentile(0.95):F2} ms (update {times.Update.Percentile(0.95):F2}, draw {times.Draw.Percentile(0.95):F2}).");
    }

    public void Dispose()
    {
        Guard(() => _writer?.Flush());
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // Already reported by the flush above.
        }

        _writer = null;
        if (Summary() is { } summary)
        {
            Log.Info(summary);
        }
    }

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void Fail(IOException e)
    {
        if (_writer is null)
        {
            return;
        }

        var writer = _writer;
        _writer = null;
        Log.Warning($"Frame times cannot be written to '{_path}' any more ({e.Message}); the run goes on and the summary is still logged.");
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // What was still buffered is lost with the file.
        }
    }

    private sealed class Times
    {
        public TimeHistogram Total { get; } = new();

        public TimeHistogram Update { get; } = new();

        public TimeHistogram Draw { get; } = new();

        public void Add(double update, double draw)
        {
            Total.Add(update + draw);
            Update.Add(update);
            Draw.Add(draw);
        }

        public void AddAll(Times other)
        {
            Total.AddAll(other.Total);
            Update.AddAll(other.Update);
            Draw.AddAll(other.Draw);
        }
    }
}
