using System.Diagnostics;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>SIGTERM, SIGINT and SIGHUP end the game promptly wherever it is, with a normal quit from the frame loop.</summary>
public sealed partial class SignalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    [InlineData(1)] // SIGHUP
    public void ASignalDuringAStartThatHangsEndsTheProcessAtOnce(int signal)
    {
        if (!OperatingSystem.IsLinux() || InheritsIgnored(signal))
        {
            return;
        }

        // Frame times into a named pipe nobody reads: the start waits in open() for good.
        var pipe = Path.Combine(_folder, "times.pipe");
        using (var mkfifo = Process.Start("mkfifo", [pipe])!)
        {
            mkfifo.WaitForExit();
        }

        using var process = ExecutableRunner.Start(["--headless", "--data-dir", _folder, "--frame-times", pipe], NoDisplay);
        var log = Path.Combine(_folder, "lumberlight.log");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(log) && DateTime.UtcNow < deadline && !process.HasExited)
        {
            Thread.Sleep(20);
        }

        Thread.Sleep(300);
        Assert.False(process.HasExited, "the game did not wait on the pipe");
        Assert.Equal(0, Kill(process.Id, signal));
        var ended = process.WaitForExit(TimeSpan.FromSeconds(10));
        if (!ended)
        {
            process.Kill(entireProcessTree: true);
        }

        Assert.True(ended, "the signal did not end the start");
        Assert.Equal(128 + signal, process.ExitCode);
    }

    [Theory]
    [InlineData(1)] // SIGHUP
    [InlineData(2)] // SIGINT
    public void ASignalDuringPlayQuitsNormallyAndSaves(int signal)
    {
        if (!OperatingSystem.IsLinux() || InheritsIgnored(signal))
        {
            return;
        }

        var times = Path.Combine(_folder, "times.csv");
        using var process = ExecutableRunner.Start(["--headless", "--data-dir", _folder, "--frame-times", times], NoDisplay);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (FrameLines(times) < 10 && DateTime.UtcNow < deadline && !process.HasExited)
        {
            Thread.Sleep(20);
        }

        Assert.Equal(0, Kill(process.Id, signal));
        var outcome = ExecutableRunner.Finish(process);

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.Contains("a signal asked to stop", outcome.StandardError, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_folder, "preferences.json")), "the quit saved no preferences");
    }

    /// <summary>
    /// A suite started in the background by a shell without job control runs with SIGINT ignored, and the
    /// game, like any program, keeps a signal ignored that it was started with; there is nothing to test then.
    /// </summary>
    private static bool InheritsIgnored(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
                return (mask & (1UL << (signal - 1))) != 0;
            }
        }

        return false;
    }

    private static int FrameLines(string path)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Split('\n').Length - 2;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
