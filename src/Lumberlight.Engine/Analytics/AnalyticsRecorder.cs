using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumberlight.Engine.Analytics;

/// <summary>
/// A host's analytics: each event is one JSON line appended to "analytics.jsonl" in its data folder. Nothing
/// is sent anywhere. Game code reaches the current host's recorder through <see cref="AnalyticsClient"/>.
/// </summary>
public sealed class AnalyticsRecorder
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Func<double>? _clock;
    private bool _warned;

    /// <summary>Records into <paramref name="dataDirectory"/>; events carry the time <paramref name="clock"/> gives, if any.</summary>
    public AnalyticsRecorder(string dataDirectory, Func<double>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        DataDirectory = dataDirectory;
        _clock = clock;
    }

    /// <summary>Raised by <see cref="Initialize"/> with the client (as sender) and whether events can be recorded.</summary>
    public event Action<object, bool>? Initialized;

    /// <summary>Whether the last <see cref="Initialize"/> found the event file writable.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The folder of the event file.</summary>
    public string DataDirectory { get; }

    /// <summary>Checks that the event file can be opened for appending and raises <see cref="Initialized"/> with the result.</summary>
    public void Initialize()
    {
        IsInitialized = TryAppend(null);
        Initialized?.Invoke(typeof(AnalyticsClient), IsInitialized);
    }

    /// <summary>Records a progression event, such as status Complete for "Level: 0".</summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        TryAppend(ProgressionLine(status, progression));
    }

    private byte[] ProgressionLine(ProgressionStatus status, string progression)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("event", "progression");
            writer.WriteString("status", status.ToString());
            writer.WriteString("progression", progression);
            if (_clock is { } clock)
            {
                writer.WriteNumber("time", clock());
            }

            writer.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    // Opens the file for appending (creating the folder) and writes the line, if any. Logs why when it cannot,
    // once per run.
    private bool TryAppend(byte[]? line)
    {
        string path;
        try
        {
            path = Path.Combine(DataDirectory, FileName);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            WarnOnce("Analytics cannot use its data folder: " + e.Message);
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (RegularFile.WouldBlock(path))
            {
                throw new IOException("it is " + RegularFile.NotRegular(path) + ", not a regular file");
            }

            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (line is not null)
            {
                stream.Write(line);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            WarnOnce("Analytics cannot append to '" + path + "': " + e.Message);
            return false;
        }
    }

    // A full disk or a broken file gives one warning for the run, not one per event.
    private void WarnOnce(string message)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning(message + "; events that cannot be recorded are dropped without further warnings.");
        }
    }
}
