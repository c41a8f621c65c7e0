using System.Globalization;

namespace Lumberlight.Desktop.Shell;

/// <summary>Writes one CSV line per frame: frame number, update milliseconds, draw milliseconds.</summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame,update_ms,draw_ms";

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[64];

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
    }

    public void Dispose() => _writer.Dispose();
}
