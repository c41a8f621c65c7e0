using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumberlight.Engine.Analytics;

/// <summary>
/// Records game events on this machine only: each event is one JSON line appended to "analytics.jsonl" in the
/// data folder. Nothing is sent anywhere.
/// </summary>
public static class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    private static bool _warned;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Raised by <see cref="Initialize"/> with the client (as sender) and whether events can be recorded.</summary>
    public static event Action<object, bool>? OnInitialized;

    /// <summary>Whether the last <see cref="Initialize"/> found the event file writable.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The folder of the event file; set by the host, null means the player's data folder.</summary>
    internal static string? DataDirectory { get; set; }

    /// <summary>Time stamp for events (the host's unscaled time); without one, events carry no time.</summary>
    internal static Func<double>? Clock { get; set; }

    private static string FilePath => Path.Combine(DataDirectory ?? DataPaths.ResolveDataDirectory(null), FileName);

    /// <summary>Checks that the event file can be opened for appending and raises <see cref="OnInitialized"/> with the result.</summary>
    public static void Initialize()
    {
        IsInitialized = TryAppend(null);
        OnInitialized?.Invoke(typeof(AnalyticsClient), IsInitialized);
    }

    /// <summary>Records a progression event, such as status Complete for "Level: 0".</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        TryAppend(ProgressionLine(status, progression));
    }

    /// <summary>Forgets subscribers, folder, clock and state (for a fresh host).</summary>
    internal static void Reset()
    {
        OnInitialized = null;
        IsInitialized = false;
        DataDirectory = null;
        Clock = null;
        _warned = false;
    }

    private static byte[] ProgressionLine(ProgressionStatus status, string progression)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("event", "progression");
            writer.WriteString("status", status.ToString());
            writer.WriteString("progression", progression);
            if (Clock is { } clock)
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
    private static bool TryAppend(byte[]? line)
    {
        string path;
        try
        {
            path = FilePath;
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
    private static void WarnOnce(string message)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning(message + "; events that cannot be recorded are dropped without further warnings.");
        }
    }
}
