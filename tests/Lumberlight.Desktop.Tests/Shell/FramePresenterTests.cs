using System.Diagnostics;
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Shell;
using Raylib_cs;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>
/// A flushed frame stays off the screen until it is presented, and then the screen shows exactly that frame:
/// read back from the X server as a player's screen would show it.
/// </summary>
public sealed class FramePresenterTests
{
    private const string Title = "Lumberlight presenter test";
    private const uint Red = 0xC81E1E;
    private const uint Blue = 0x1E3CC8;
    private const uint Green = 0x1EB43C;

    [DisplayFact]
    public void A_flushed_frame_is_shown_by_the_present_and_not_before()
    {
        using (var display = DisplayProbe.HoldDisplay())
        {
            Assert.NotNull(display);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(96, 64, Title);
        }

        try
        {
            Raylib.SetTargetFPS(0);
            var presenter = new FramePresenter();

            // Shown at once, as the first frames are.
            Draw(Red);
            presenter.End(later: false);
            Assert.False(presenter.Waiting);
            Assert.Equal(Red, ShownSoon(Red));
            Assert.False(presenter.Present());

            // Flushed: the driver has it, the screen still shows the last shown frame.
            Draw(Blue);
            presenter.End(later: true);
            Assert.True(presenter.Waiting);
            Assert.Equal(Red, Shown());

            Assert.True(presenter.Present());
            Assert.False(presenter.Waiting);
            Assert.Equal(Blue, ShownSoon(Blue));

            // The next frame, flushed and presented in turn, replaces it.
            Draw(Green);
            presenter.End(later: true);
            Assert.Equal(Blue, Shown());
            Assert.True(presenter.Present());
            Assert.Equal(Green, ShownSoon(Green));
            Assert.False(presenter.Present());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Draw(uint rgb)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255));
    }

    private static uint? Shown() => WindowCloser.ShownPixel(Title, 48, 32);

    // The swap's picture reaches the server on the game's own connection, which this one may overtake.
    private static uint? ShownSoon(uint expected)
    {
        var clock = Stopwatch.StartNew();
        var shown = Shown();
        while (shown != expected && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Raylib.PollInputEvents();
            shown = Shown();
        }

        return shown;
    }
}
