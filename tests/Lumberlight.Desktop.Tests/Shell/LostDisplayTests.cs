/*
 * Takes the window away from a running game in two ways, by destroying it or by cutting the game's
 * connection to the display, and checks that both lead to an orderly end. The test polls the
 * game's log until the frame loop has begun, then has WindowCloser strike, and finally reads the
 * exit code, the messages and the saved file.
 */
namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The window taken away from outside: the game saves on the way out and says so, with exit 1.</summary>
public sealed class LostDisplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-lost-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The game's first frame has run once the level manager reports the analytics status.
    private bool InFrameLoop()
    {
        try
        {
            // Sharing for writing is allowed because the game keeps its log open. A log that is
            // missing or cannot be opened yet counts as not started, and the caller asks again.
            using var reader = new StreamReader(new FileStream(Path.Combine(_folder, "lumberlight.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Contains("GA Init", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    [DisplayTheory]
    [InlineData(false, "the window was destroyed from outside the game")]
    [InlineData(true, "the connection to the display was lost")]
    public void LosingTheWindowSavesThePreferencesAndExitsWithOne(bool killClient, string why)
    {
        using var process = ExecutableRunner.Start(["--size", "320x200", "--data-dir", _folder]);
        var gone = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!gone && DateTime.UtcNow < deadline && !process.HasExited)
        {
            Thread.Sleep(50);
            // The log is asked first, and && skips Destroy until it says yes, so the window is
            // never taken during start-up. If no window is found, the next round tries again.
            gone = InFrameLoop() && WindowCloser.Destroy("Lumberlight", killClient);
        }

        var outcome = ExecutableRunner.Finish(process);

        // Checked before the exit code, so that a window never found is reported as such and not
        // as a wrong exit.
        Assert.True(gone, $"no window titled Lumberlight was found (exit {outcome.ExitCode}): {outcome.StandardError}");
        Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}: {outcome.StandardError}");
        Assert.Contains("Quitting after", outcome.StandardError, StringComparison.Ordinal);
        // The line breaks on both sides require the message to be a line of its own, with the
        // reason that fits the way the window was lost.
        Assert.Contains("\nLumberlight: " + why + "; the game saved and quit.\n", outcome.StandardError, StringComparison.Ordinal);
        // The data folder started out empty, so the file proves that this run saved on its way
        // out.
        Assert.True(File.Exists(Path.Combine(_folder, "preferences.json")), "nothing was saved");
    }
}
