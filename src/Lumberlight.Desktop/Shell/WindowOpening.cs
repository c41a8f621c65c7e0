using Lumberlight.Desktop.Platform;
using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// The game's window opening on a thread of its own (X11), while the main thread makes the host and builds the
/// scene: starting the OpenGL driver is the longest step of the start-up. <see cref="Finish"/> waits for it and
/// hands the window's OpenGL context to the calling (main) thread, which draws from then on. Where the context
/// cannot be handed over, or on another system, the window opens on the main thread as before.
/// </summary>
internal sealed class WindowOpening
{
    private readonly int _width;
    private readonly int _height;
    private readonly Action _beforeExit;
    private readonly Thread? _thread;
    private bool _opened;
    private GlxCurrent.Binding? _binding;

    // For trying the ways back to a window opened on the main thread where the hand-over works:
    // "none" acts as if the window had no GLX context to hand over, "refuse" as if the main thread could not take it.
    private static readonly string? HandOverTrial = Environment.GetEnvironmentVariable("LUMBERLIGHT_WINDOW_HANDOVER");

    private WindowOpening(int width, int height, Action beforeExit, bool onItsOwnThread)
    {
        _width = width;
        _height = height;
        _beforeExit = beforeExit;
        if (onItsOwnThread)
        {
            _thread = new Thread(Open) { Name = "Lumberlight window", IsBackground = true };
            _thread.Start();
        }
    }

    /// <summary>Begins to open the window; <paramref name="beforeExit"/> as for <see cref="WindowStart.Open"/>.</summary>
    public static WindowOpening Begin(int width, int height, Action beforeExit)
    {
        RaylibLog.Install();
        return new WindowOpening(width, height, beforeExit, OperatingSystem.IsLinux());
    }

    /// <summary>
    /// Waits for the window and makes it the calling thread's. False (after the line on standard error) when it
    /// did not open.
    /// </summary>
    public bool Finish()
    {
        if (_thread is null)
        {
            return WindowStart.Open(_width, _height, _beforeExit);
        }

        _thread.Join();
        if (!_opened)
        {
            return false;
        }

        if (_binding is not null && HandOverTrial != "refuse" && GlxCurrent.Take(_binding))
        {
            return true;
        }

        // Not handed over: the window opens again, here.
        if (_binding is not null)
        {
            Raylib.CloseWindow();
        }

        return WindowStart.Open(_width, _height, _beforeExit);
    }

    private void Open()
    {
        _opened = WindowStart.Open(_width, _height, _beforeExit);
        if (!_opened)
        {
            return;
        }

        _binding = HandOverTrial == "none" ? null : GlxCurrent.Release();
        if (_binding is null)
        {
            Raylib.CloseWindow();
        }
    }
}
