namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>A screenshot that cannot be saved ends the run normally, then with an error line and exit 1.</summary>
public sealed class ScreenshotFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayTheory]
    [InlineData("file/shot.png")] // its folder would have to be made inside a plain file
    [InlineData("folder.png")] // a folder stands where the image should go
    public void AScreenshotThatCannotBeSavedIsAnErrorAfterANormalQuit(string target)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "");
        Directory.CreateDirectory(Path.Combine(_folder, "folder.png"));
        var shot = Path.Combine(_folder, target);

        var outcome = ExecutableRunner.Run(["--frames", "5", "--size", "320x200", "--screenshot", shot, "--data-dir", _folder]);

        Assert.True(outcome.ExitCode == 1, $"exit {outcome.ExitCode}: {outcome.StandardError}");
        Assert.DoesNotContain("Unhandled exception", outcome.StandardError, StringComparison.Ordinal);
        Assert.Contains("Quitting after 5 frames", outcome.StandardError, StringComparison.Ordinal);
        var last = outcome.StandardError.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Lumberlight: the screenshot could not be", last, StringComparison.Ordinal);
        Assert.False(last.EndsWith("..", StringComparison.Ordinal), last);
        Assert.True(File.Exists(Path.Combine(_folder, "preferences.json")), "the normal quit saved nothing");
    }
}
