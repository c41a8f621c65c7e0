using Lumberlight.Desktop.Tools;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>
/// The window opens on a thread of its own and hands its OpenGL context to the main thread. Where that cannot be
/// done (no GLX context to hand over, or the main thread refused it) the window opens again on the main thread,
/// and the game runs and draws as usual.
/// </summary>
public sealed class WindowHandOverTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-handover-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayTheory]
    [InlineData("none")]
    [InlineData("refuse")]
    public void A_window_not_handed_over_opens_again_on_the_main_thread_and_draws(string trial)
    {
        var shot = Path.Combine(_folder, "shot.png");

        var outcome = ExecutableRunner.Run(
            ["--frames", "30", "--size", "640x360", "--screenshot", shot, "--data-dir", _folder],
            new Dictionary<string, string?> { ["LUMBERLIGHT_WINDOW_HANDOVER"] = trial });

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.Null(PngCheck.Check(shot, 640, 360));
        Assert.Contains("Start-up: first frame after ", outcome.StandardError + outcome.StandardOutput, StringComparison.Ordinal);
    }
}
