using System.Globalization;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Writes one CSV line per frame as it goes: frame number, update milliseconds, draw milliseconds and which part
/// of the run it belongs to. A window first draws <see cref="EmptyFrames"/> empty frames (clear and present,
/// part "empty"), the yardstick of what the window itself costs on this machine; then come the level's frames
/// (part "level"). At the end it logs the median and 95th percentile of each part, leaving out the first
/// <see cref="WarmUpFrames"/> frames of longer runs, and how many times the empty frame's the level's are.
/// A file that stops taking lines (a full disk) gives one warning; the run and the summary go on.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame,update_ms,draw_ms,part";
    public const int WarmUpFrames = 60;

    /// <summary>Empty frames a window draws before the level's, warm-up included.</summary>
    public const int EmptyFrames = 240;

    private readonly string _path;
    private readonly char[] _line = new char[64];
    private readonly Times _warmUp = new();
    private readonly Times _rest = new();
    private readonly Times _emptyWarmUp = new();
    private readonly Times _emptyRest = new();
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
        Write(frame, updateMs, drawMs, "level");
    }

    /// <summary>One empty frame (clear and present) of <paramref name="ms"/>, counted as drawing.</summary>
    public void AddEmpty(int frame, double ms)
    {
        (_emptyWarmUp.Total.Count < WarmUpFrames ? _emptyWarmUp : _emptyRest).Add(0.0, ms);
        Write(frame, 0.0, ms, "empty");
    }

    private void Write(int frame, double updateMs, double drawMs, string part)
    {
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
        line[n++] = ',';
        part.CopyTo(line[n..]);
        n += part.Length;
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
        if (Measured(_warmUp, _rest, out var skip, out var frames) is not { } times)
        {
            return null;
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"Frame times over frames {skip + 1}-{frames}: median {times.Total.Percentile(0.5):F2} ms (update {times.Update.Percentile(0.5):F2}, draw {times.Draw.Percentile(0.5):F2}), 95th percentile {times.Total.Percentile(0.95):F2} ms (update {times.Update.Percentile(0.95):F2}, draw {times.Draw.Percentile(0.95):F2}).");
    }

    /// <summary>
    /// The empty frames' median and 95th percentile and the level's frames as multiples of them, or null
    /// without empty frames.
    /// </summary>
    public string? EmptySummary()
    {
        if (Measured(_emptyWarmUp, _emptyRest, out var skip, out var frames) is not { } empty)
        {
            return null;
        }

        var median = empty.Total.Percentile(0.5);
        var p95 = empty.Total.Percentile(0.95);
        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"Empty frames (clear and present) over frames {skip + 1}-{frames}: median {median:F2} ms, 95th percentile {p95:F2} ms.");
        if (Measured(_warmUp, _rest, out _, out _) is not { } level || median <= 0 || p95 <= 0)
        {
            return text;
        }

        return text + string.Create(
            CultureInfo.InvariantCulture,
            $" The level's frames take {level.Total.Percentile(0.5) / median:F2} times the empty frame's median and {level.Total.Percentile(0.95) / p95:F2} times its 95th percentile.");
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

        if (EmptySummary() is { } empty)
        {
            Log.Info(empty);
        }
    }

    // The frames of one part to summarise: all of a short run, or all but the warm-up of a longer one.
    private static Times? Measured(Times warmUp, Times rest, out long skip, out long frames)
    {
        frames = warmUp.Total.Count + rest.Total.Count;
        skip = frames > 2 * WarmUpFrames ? WarmUpFrames : 0;
        if (frames == 0)
        {
            return null;
        }

        var times = new Times();
        times.AddAll(rest);
        if (skip == 0)
        {
            times.AddAll(warmUp);
        }

        return times;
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
