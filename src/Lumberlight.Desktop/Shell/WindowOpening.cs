using System.Runtime.ExceptionServices;
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// The game's window opening on a thread of its own (X11), while the main thread makes the host and builds the
/// scene: starting the OpenGL driver is the longest step of the start-up. <see cref="Finish"/> waits for it and
/// hands the window's OpenGL context to the calling (main) thread, which draws from then on. The window's thread
/// also makes the renderer in that context and prepares it (see <see cref="FrameRenderer.Prepare"/>) until the main
/// thread wants the window. Where the context cannot be handed over, or on another system, the window opens on the
/// main thread as before (and the renderer is made there).
/// </summary>
internal sealed class WindowOpening
{
    private readonly int _width;
    private readonly int _height;
    private readonly Action _beforeExit;
    private readonly Func<FrameRenderer> _makeRenderer;
    private readonly Thread? _thread;
    private bool _opened;
    private GlxCurrent.Binding? _binding;
    private FrameRenderer? _renderer;
    private ExceptionDispatchInfo? _rendererFailure;
    private volatile bool _wanted;

    // For trying the ways back to a window opened on the main thread where the hand-over works:
    // "none" acts as if the window had no GLX context to hand over, "refuse" as if the main thread could not take it.
    private static readonly string? HandOverTrial = Environment.GetEnvironmentVariable("LUMBERLIGHT_WINDOW_HANDOVER");

    private WindowOpening(int width, int height, Action beforeExit, Func<FrameRenderer> makeRenderer, bool onItsOwnThread)
    {
        _width = width;
        _height = height;
        _beforeExit = beforeExit;
        _makeRenderer = makeRenderer;
        if (onItsOwnThread)
        {
            _thread = new Thread(Open) { Name = "Lumberlight window", IsBackground = true };
            _thread.Start();
        }
    }

    /// <summary>Begins to open the window; <paramref name="beforeExit"/> as for <see cref="WindowStart.Open"/>.</summary>
    public static WindowOpening Begin(int width, int height, Action beforeExit) =>
        Begin(width, height, beforeExit, static () =>
        {
            var clock = new HostClock();
            return new FrameRenderer(() => clock.Now);
        });

    /// <summary>As <see cref="Begin(int, int, Action)"/>, with the renderer made by <paramref name="makeRenderer"/>.</summary>
    internal static WindowOpening Begin(int width, int height, Action beforeExit, Func<FrameRenderer> makeRenderer)
    {
        RaylibLog.Install();
        return new WindowOpening(width, height, beforeExit, makeRenderer, OperatingSystem.IsLinux());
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

        _wanted = true;
        _thread.Join();
        if (!_opened)
        {
            return false;
        }

        if (_binding is not null && HandOverTrial != "refuse" && GlxCurrent.Take(_binding))
        {
            return true;
        }

        // Not handed over: the window opens again, here. What was made in its context went with it.
        _renderer = null;
        _rendererFailure = null;
        if (_binding is not null)
        {
            Raylib.CloseWindow();
        }

        return WindowStart.Open(_width, _height, _beforeExit);
    }

    /// <summary>Whether the window's thread has done all it does (for tests).</summary>
    internal bool HasEnded => _thread is { IsAlive: false };

    /// <summary>
    /// After <see cref="Finish"/>: the renderer, with its shader programs compiled, in the window's context now on
    /// the calling thread (made here where the window opened here). What went wrong making it on the window's
    /// thread is thrown here.
    /// </summary>
    public FrameRenderer TakeRenderer()
    {
        _rendererFailure?.Throw();
        var renderer = _renderer ?? _makeRenderer();
        _renderer = null;
        return renderer;
    }

    private void Open()
    {
        _opened = WindowStart.Open(_width, _height, _beforeExit);
        if (!_opened)
        {
            return;
        }

        MakeRenderer();
        _binding = HandOverTrial == "none" ? null : GlxCurrent.Release();
        if (_binding is null)
        {
            _renderer = null;
            _rendererFailure = null;
            Raylib.CloseWindow();
        }
    }

    private void MakeRenderer()
    {
        try
        {
            // Made here unless the main thread wants the window already; prepared until it does.
            if (!_wanted)
            {
                _renderer = _makeRenderer();
                _renderer.Prepare(() => _wanted);
            }
        }
        catch (Exception e)
        {
            // Thrown on the main thread when it takes the renderer, as it would have been had it made it there.
            _renderer = null;
            _rendererFailure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
