using System.Globalization;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Writes one CSV line per frame: frame number, update milliseconds, draw milliseconds. At the end it logs
/// the median and 95th percentile, leaving out the first <see cref="WarmUpFrames"/> frames of longer runs.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame,update_ms,draw_ms";
    public const int WarmUpFrames = 60;

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[64];
    private readonly List<(double Update, double Draw)> _times = new(4096);

    public FrameTimeLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        _writer.WriteLine(Header);
    }

    public void Add(int frame, double updateMs, double drawMs)
    {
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
        _writer.WriteLine(line[..n]);
        _times.Add((updateMs, drawMs));
    }

    /// <summary>"median … ms, 95th percentile … ms" of frame, update and draw times, or null without frames.</summary>
    public string? Summary()
    {
        var skip = _times.Count > 2 * WarmUpFrames ? WarmUpFrames : 0;
        var count = _times.Count - skip;
        if (count <= 0)
        {
            return null;
        }

        var total = new double[count];
        var update = new double[count];
        var draw = new double[count];
        for (var i = 0; i < count; i++)
        {
            var (u, d) = _times[skip + i];
            total[i] = u + d;
            update[i] = u;
            draw[i] = d;
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"Frame times over frames {skip + 1}-{_times.Count}: median {Percentile(total, 0.5):F2} ms (update {Percentile(update, 0.5):F2}, draw {Percentile(draw, 0.5):F2}), 95th percentile {Percentile(total, 0.95):F2} ms (update {Percentile(update, 0.95):F2}, draw {Percentile(draw, 0.95):F2}).");
    }

    public void Dispose()
    {
        _writer.Dispose();
        if (Summary() is { } summary)
        {
            Log.Info(summary);
        }
    }

    private static double Percentile(double[] values, double fraction)
    {
        Array.Sort(values);
        return values[Math.Min(values.Length - 1, (int)(fraction * values.Length))];
    }
}
