/*
 * Checks that progression events end up as JSON lines in analytics.jsonl and that a file which
 * cannot be written costs a warning, not a crash or a hang. Most tests drive an AnalyticsRecorder
 * directly with a folder and clock of their own; one goes through the static AnalyticsClient,
 * which depends on the current GameHost. Initialize must come before the events, and its outcome
 * arrives through the Initialized event, which the tests collect in a list.
 */
using System.Text.Json;
using Lumberlight.Engine.Analytics;
using Lumberlight.Engine.Tests.Preferences;

namespace Lumberlight.Engine.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// One entry per report, so Assert.Single on it also proves that Initialize reported exactly
    /// once.
    /// </summary>
    private readonly List<(object Sender, bool Status)> _initialized = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Subscribes before returning, since Initialize raises the event and a later subscriber would
    /// miss it.
    /// </summary>
    private AnalyticsRecorder Recorder(string folder, Func<double>? clock = null)
    {
        var recorder = new AnalyticsRecorder(folder, clock);
        recorder.Initialized += (sender, status) => _initialized.Add((sender, status));
        return recorder;
    }

    [Fact]
    public void InitializeReportsTrueAndEventsBecomeJsonLines()
    {
        var dataDir = Path.Combine(_folder.Path, "not yet created");
        // The clock lambda captures this variable, so changing it between events changes the time
        // that the next one records.
        var time = 12.5;
        var recorder = Recorder(dataDir, () => time);

        recorder.Initialize();
        recorder.NewProgressionEvent(ProgressionStatus.Complete, "Level: 0");
        time = 80.25;
        // Quotes and non-ASCII characters show that the text is escaped properly: it must come
        // back unchanged after parsing.
        recorder.NewProgressionEvent(ProgressionStatus.Fail, "Level: \"1\" — ü");

        var (sender, status) = Assert.Single(_initialized);
        Assert.True(status);
        // The sender is the static client's type, even though the recorder was used directly.
        Assert.Same(typeof(AnalyticsClient), sender);
        Assert.True(recorder.IsInitialized);
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        // Two events give two lines, so Initialize writes none of its own.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("progression", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("Complete", first.RootElement.GetProperty("status").GetString());
        Assert.Equal("Level: 0", first.RootElement.GetProperty("progression").GetString());
        Assert.Equal(12.5, first.RootElement.GetProperty("time").GetDouble());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Fail", second.RootElement.GetProperty("status").GetString());
        Assert.Equal("Level: \"1\" — ü", second.RootElement.GetProperty("progression").GetString());
        Assert.Equal(80.25, second.RootElement.GetProperty("time").GetDouble());
    }

    [Fact]
    public void EventsAppendToAnExistingFile()
    {
        var recorder = Recorder(_folder.Path);
        // The old line ends with a newline, so the appended event starts on a line of its own.
        File.WriteAllText(_folder.File("analytics.jsonl"), "{\"event\":\"earlier\"}\n");

        recorder.Initialize();
        recorder.NewProgressionEvent(ProgressionStatus.Start, "Level: 3");

        var lines = File.ReadAllLines(_folder.File("analytics.jsonl"));
        Assert.Equal("{\"event\":\"earlier\"}", lines[0]);
        // Compares the exact text, property order included. No clock was given, and the line then
        // has no "time" at all.
        Assert.Equal("{\"event\":\"progression\",\"status\":\"Start\",\"progression\":\"Level: 3\"}", lines[1]);
    }

    [Fact]
    public void UnwritableFolderReportsFalseAndSaysWhy()
    {
        // A plain file where the folder should be: no user, however privileged, can create the event file.
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "");
        var recorder = Recorder(blocked);
        using var log = new LogCapture();

        recorder.Initialize();
        // An event after a failed start must be dropped without throwing.
        recorder.NewProgressionEvent(ProgressionStatus.Complete, "Level: 0");

        Assert.False(Assert.Single(_initialized).Status);
        Assert.False(recorder.IsInitialized);
        Assert.NotEmpty(log.Messages(LogLevel.Warning));
        // Each warning has to name the path, so that the user can find what is in the way.
        Assert.All(log.Messages(LogLevel.Warning), m => Assert.Contains(blocked, m));
    }

    [Fact]
    public void TheClientRecordsIntoTheHostsDataFolderWithItsTimeAndANewHostForgetsSubscribers()
    {
        // The inner block disposes the host before the file is read and before the next host is
        // made.
        using (var host = new GameHost(new GameHostOptions { DataDirectory = _folder.Path }))
        {
            AnalyticsClient.OnInitialized += (sender, status) => _initialized.Add((sender, status));
            // Three frames of 0.5 seconds put the host's time at 1.5, the value expected in the
            // file.
            host.RunFrames(3, 0.5f);
            AnalyticsClient.Initialize();
            AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, "Level: 2");
            Assert.True(AnalyticsClient.IsInitialized);
        }

        using var line = JsonDocument.Parse(File.ReadAllLines(_folder.File("analytics.jsonl")).Single());
        Assert.Equal(1.5, line.RootElement.GetProperty("time").GetDouble());
        Assert.True(Assert.Single(_initialized).Status);

        using var next = new GameHost(new GameHostOptions { DataDirectory = _folder.Path });
        Assert.False(AnalyticsClient.IsInitialized);
        AnalyticsClient.Initialize();
        // Still one entry after a second Initialize: the handler added under the first host is no
        // longer called.
        Assert.Single(_initialized);
        Assert.True(AnalyticsClient.IsInitialized);
    }

    /// <summary>
    /// On Linux, /dev/full can be opened but fails each write as a full disk would, while a named
    /// pipe can already block at opening.
    /// </summary>
    [Theory]
    [InlineData("/dev/full", "No space left on device")]
    [InlineData("pipe", "a named pipe")]
    public async Task AFileThatCannotTakeEventsWarnsOnceAndNeverHolds(string target, string problem)
    {
        // Elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var file = _folder.File("analytics.jsonl");
        if (target == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
            // The pipe must exist before the recorder looks for its file.
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            // The recorder chooses the file name itself, so a link under that name leads it to the
            // device.
            File.CreateSymbolicLink(file, target);
        }

        var recorder = Recorder(_folder.Path);
        using var log = new LogCapture();

        // A plain open of a named pipe waits for a reader that never comes.
        await Task.Run(() =>
        {
            // These calls are synchronous and could block for good; on a pool thread, WaitAsync
            // can give up after 10 seconds and fail the test.
            recorder.Initialize();
            for (var i = 0; i < 5; i++)
            {
                recorder.NewProgressionEvent(ProgressionStatus.Complete, "Level: " + i);
            }
        }).WaitAsync(TimeSpan.FromSeconds(10));

        // Five events but one line in the whole log, whatever its level: the problem is not
        // reported again for each event.
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem, warning.Message, StringComparison.Ordinal);
    }
}
