namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>
/// The window stays hidden through the first frame, whose level objects are made but not yet started (the HUD
/// would read 0 bonfires and 0 torches, the fog would be unlit), and shows from the second: the start-up line
/// marks that frame, headless the first.
/// </summary>
public sealed class FirstShownFrameTests : IDisposable
{
    private const string StartUpLine = "Start-up: first frame after ";

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-first-frame-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_window_shows_its_first_picture_with_the_second_frame()
    {
        Assert.DoesNotContain(StartUpLine, Run("--frames", "1"));
        Assert.Contains(StartUpLine, Run("--frames", "2"));
    }

    [Fact]
    public void Headless_the_first_frame_ends_the_start_up()
    {
        Assert.Contains(StartUpLine, Run("--frames", "1", "--headless"));
    }

    private string Run(params string[] extra)
    {
        var outcome = ExecutableRunner.Run(["--data-dir", _folder, .. extra]);
        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        return outcome.StandardError;
    }
}
