using System.Text.Json;
using Lumberlight.Engine.Analytics;
using Lumberlight.Engine.Tests.Preferences;

namespace Lumberlight.Engine.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<(object Sender, bool Status)> _initialized = [];

    public AnalyticsClientTests()
    {
        AnalyticsClient.Reset();
        AnalyticsClient.OnInitialized += (sender, status) => _initialized.Add((sender, status));
    }

    public void Dispose()
    {
        AnalyticsClient.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void InitializeReportsTrueAndEventsBecomeJsonLines()
    {
        var dataDir = Path.Combine(_folder.Path, "not yet created");
        AnalyticsClient.DataDirectory = dataDir;
        var time = 12.5;
        AnalyticsClient.Clock = () => time;

        AnalyticsClient.Initialize();
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, "Level: 0");
        time = 80.25;
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Fail, "Level: \"1\" — ü");

        var (sender, status) = Assert.Single(_initialized);
        Assert.True(status);
        Assert.Same(typeof(AnalyticsClient), sender);
        Assert.True(AnalyticsClient.IsInitialized);
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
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
        AnalyticsClient.DataDirectory = _folder.Path;
        File.WriteAllText(_folder.File("analytics.jsonl"), "{\"event\":\"earlier\"}\n");

        AnalyticsClient.Initialize();
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Start, "Level: 3");

        var lines = File.ReadAllLines(_folder.File("analytics.jsonl"));
        Assert.Equal("{\"event\":\"earlier\"}", lines[0]);
        Assert.Equal("{\"event\":\"progression\",\"status\":\"Start\",\"progression\":\"Level: 3\"}", lines[1]);
    }

    [Fact]
    public void UnwritableFolderReportsFalseAndSaysWhy()
    {
        // A plain file where the folder should be: no user, however privileged, can create the event file.
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "");
        AnalyticsClient.DataDirectory = blocked;
        using var log = new LogCapture();

        AnalyticsClient.Initialize();
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, "Level: 0");

        Assert.False(Assert.Single(_initialized).Status);
        Assert.False(AnalyticsClient.IsInitialized);
        Assert.NotEmpty(log.Messages(LogLevel.Warning));
        Assert.All(log.Messages(LogLevel.Warning), m => Assert.Contains(blocked, m));
    }

    [Fact]
    public void ResetForgetsSubscribers()
    {
        AnalyticsClient.DataDirectory = _folder.Path;
        AnalyticsClient.Reset();
        AnalyticsClient.DataDirectory = _folder.Path;

        AnalyticsClient.Initialize();

        Assert.Empty(_initialized);
        Assert.True(AnalyticsClient.IsInitialized);
    }

    [Theory]
    [InlineData("/dev/full", "No space left on device")]
    [InlineData("pipe", "a named pipe")]
    public async Task AFileThatCannotTakeEventsWarnsOnceAndNeverHolds(string target, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var file = _folder.File("analytics.jsonl");
        if (target == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
            await mkfifo.WaitForExitAsync();
        }
        else
        {
            File.CreateSymbolicLink(file, target);
        }

        AnalyticsClient.DataDirectory = _folder.Path;
        using var log = new LogCapture();

        // A plain open of a named pipe waits for a reader that never comes.
        await Task.Run(() =>
        {
            AnalyticsClient.Initialize();
            for (var i = 0; i < 5; i++)
            {
                AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, "Level: " + i);
            }
        }).WaitAsync(TimeSpan.FromSeconds(10));

        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem, warning.Message, StringComparison.Ordinal);
    }
}
