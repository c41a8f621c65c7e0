/*
 * Puts named pipes, a device and a folder where the game looks for its preferences, analytics and
 * level files, and checks that it never hangs on them. Opening a pipe that has no other end
 * blocks, so the tests start the game through the local Run, which fails the test after 30
 * seconds. Pipes in the data folder must leave the run working, while a bad level file must end it
 * with exit code 1 and the reason.
 */
using System.Diagnostics;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>Named pipes and devices where the game expects its files: refused at once, never waited on.</summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-special-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void NamedPipesAsThePreferenceAndAnalyticsFilesDoNotHoldTheStart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        MakePipe(Path.Combine(_folder, "preferences.json"));
        MakePipe(Path.Combine(_folder, "analytics.jsonl"));

        var outcome = Run(["--headless", "--frames", "30", "--data-dir", _folder]);

        // Neither pipe is fatal: the run still plays its 30 frames and quits normally.
        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.Contains("a named pipe, not a regular file); it was kept as", outcome.StandardError, StringComparison.Ordinal);
        Assert.Contains("GA Init: False", outcome.StandardError, StringComparison.Ordinal);
        Assert.Contains("Quitting after 30 frames", outcome.StandardError, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pipe", "a named pipe, not a regular file")]
    [InlineData("/dev/zero", "a character device, not a regular file")]
    [InlineData("folder", "a folder, not a file")]
    public void ALevelFileThatIsNotARegularFileIsRefusedAtOnce(string kind, string message)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var level = Path.Combine(_folder, "mine.json");
        if (kind == "pipe")
        {
            MakePipe(level);
        }
        else if (kind == "folder")
        {
            Directory.CreateDirectory(level);
        }
        else
        {
            // Here the kind is itself the path of the device. The link keeps the name mine.json,
            // so one expected message fits the three cases, and the device behind it would supply
            // zeros without end to a reader.
            File.CreateSymbolicLink(level, kind);
        }

        // The level file is read in two ways, by the validator and by a real start, and both must
        // refuse it.
        var check = Run(["--validate-levels", "--level-file", level]);
        var play = Run(["--headless", "--frames", "5", "--data-dir", _folder, "--level-file", level]);

        Assert.Equal(1, check.ExitCode);
        Assert.Contains("mine.json: $: cannot be read: it is " + message, check.StandardError, StringComparison.Ordinal);
        Assert.Equal(1, play.ExitCode);
        Assert.Contains("it is " + message, play.StandardError, StringComparison.Ordinal);
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path])!;
        // The pipe must exist before the game starts, or the game would find no file there.
        mkfifo.WaitForExit();
    }

    private static ExecutableRunner.Outcome Run(string[] args)
    {
        using var process = ExecutableRunner.Start(args, NoDisplay);
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // Assert.Fail throws, so Finish is only reached with a process that has ended by
            // itself.
            Assert.Fail("the game was still waiting after 30 seconds");
        }

        return ExecutableRunner.Finish(process);
    }
}
