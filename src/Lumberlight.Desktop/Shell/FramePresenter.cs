using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Ends a window frame's drawing. Shown at once (raylib's end of drawing: swap and input poll), or handed to
/// the driver (flushed) and shown by the next <see cref="Present"/>: a software driver rasterises the frame on
/// its own threads in between, while the main thread waits for the next frame's time.
/// </summary>
internal sealed class FramePresenter
{
    /// <summary>Whether a flushed frame waits to be shown.</summary>
    public bool Waiting { get; private set; }

    /// <summary>
    /// Ends the drawing begun with BeginDrawing: with <paramref name="later"/> (and glFlush at hand) the frame
    /// is flushed and waits for <see cref="Present"/>; otherwise it is shown now.
    /// </summary>
    public void End(bool later)
    {
        if (later && GlFlush.Available)
        {
            Rlgl.DrawRenderBatchActive();
            GlFlush.Run();
            Waiting = true;
        }
        else
        {
            Raylib.EndDrawing();
        }
    }

    /// <summary>Shows the waiting frame (swap and input poll); false when none was waiting.</summary>
    public bool Present()
    {
        if (!Waiting)
        {
            return false;
        }

        Waiting = false;
        Raylib.EndDrawing();
        return true;
    }
}
