using Lumberlight.Desktop.Input;
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// The frame loop with a window: real frame times, drawing and input (the host moves the sound on), paced at
/// the host's target frame rate. Closing the window, a quit request, a signal or --frames ends it with a
/// normal quit.
/// </summary>
internal sealed class WindowLoop
{
    private const double MaxFrameSeconds = 0.25;
    private const int FallbackFrameRate = 60;
    private static readonly Raylib_cs.Color EmptyFrameColor = new(0, 0, 0, 255);

    private readonly ShellSession _session;
    private readonly FrameRenderer _renderer;
    private readonly InputReader _input = new();
    private readonly FramePacer _pacer = new();
    private readonly FocusPause _focus = new(ShellMenu.Open);
    private readonly WindowControls _window;
    private readonly Action _draw;
    private double _drawMs;
    private bool _saveScreenshot;
    private bool _screenshotSaved;
    private bool _shown;
    private string? _screenshotError;

    private WindowLoop(ShellSession session, FrameRenderer renderer, WindowControls window)
    {
        _session = session;
        _renderer = renderer;
        _window = window;
        _draw = Draw;
    }

    /// <summary>
    /// Builds the scene while the window opens, then runs the game in it (shown once the scene is there) and
    /// closes it.
    /// </summary>
    public static int Run(ShellSession session, IShellScene scene, WindowOpening opening)
    {
        var options = session.Options;
        scene.Prepare(session.Host);
        var canPlay = scene.CanPlay();
        if (canPlay)
        {
            scene.Build(session.Host, options);
        }

        if (!opening.Finish())
        {
            return ExitCodes.Failure;
        }


        DisplayLoss.Install(() => session.Quit(windowClosed: false, DisplayLoss.Lost));

        // Escape belongs to the game's menu, not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        var window = WindowControls.Restore(options);
        string? screenshotError = null;
        try
        {
            if (!canPlay)
            {
                return ExitCodes.Failure;
            }

            UpdateScreenSize(session.Host);
            session.FirstShownFrame = 1;
            using var renderer = opening.TakeRenderer();
            var loop = new WindowLoop(session, renderer, window);
            loop.Loop();
            screenshotError = loop._screenshotError;
        }
        finally
        {
            Raylib.CloseWindow();
        }

        var code = session.FinishHooks();
        if (DisplayLoss.Lost is { } lost)
        {
            Console.Error.WriteLine("Lumberlight: " + lost + "; the game saved and quit.");
            return Math.Max(code, ExitCodes.Failure);
        }

        if (screenshotError is not null)
        {
            Console.Error.WriteLine("Lumberlight: " + screenshotError + ".");
            return Math.Max(code, ExitCodes.Failure);
        }

        return code;
    }

    /// <summary>The host's screen and the mouse in UI units (see <see cref="WindowSize"/>).</summary>
    private static void UpdateScreenSize(GameHost host)
    {
        var scale = WindowSize.DrawScale();
        Raylib.SetMouseScale(1f / scale.X, 1f / scale.Y);
        (host.ScreenWidth, host.ScreenHeight) = WindowSize.Units();
    }

    private void Loop()
    {
        var host = _session.Host;
        var clock = _session.Clock;
        var previousStart = -1.0;
        _session.EnterLoop();
        var closed = DrawEmptyFrames();
        while (!_session.ShouldStop && !closed)
        {
            var start = clock.Now;
            _renderer.ClearAhead();
            var period = 1.0 / TargetFrameRate(host);
            var dt = previousStart < 0 ? period : Math.Min(start - previousStart, MaxFrameSeconds);
            previousStart = start;

            _window.Update();
            UpdateScreenSize(host);
            _input.Read(host.Input);
            var focused = Raylib.IsWindowFocused();
            var step = _session.BeforeFrame((float)dt, focused);
            if (_session.Options.Replay is null)
            {
                _focus.Update(host, focused);
            }

            _saveScreenshot = _session.IsLastCountedFrame && _session.Options.Screenshot is not null;
            _drawMs = 0;
            host.RunFrame(step, _draw);
            _session.AfterFrame();
            var frameMs = (clock.Now - start) * 1000.0;
            _session.Frame++;
            _session.FrameTimes?.Add(_session.Frame, frameMs - _drawMs, _drawMs);

            closed = Raylib.WindowShouldClose() || DisplayLoss.Lost is not null;
            if (!_session.ShouldStop && !closed)
            {
                clock.WaitUntil(_pacer.Next(start, period));
            }
        }

        if (DisplayLoss.Lost is { } lost)
        {
            // Nothing left to draw on or to measure: the quit saves and the run ends with an error.
            _session.Quit(windowClosed: false, lost);
            return;
        }

        // A quit from the game, the window or a signal: the last frame is the one to keep.
        if (_session.Options.Screenshot is not null && !_screenshotSaved)
        {
            _saveScreenshot = true;
            _draw();
        }

        _window.Remember();
        _session.Quit(closed && !_session.ShouldStop);
        Preferences.Save();
    }

    /// <summary>
    /// With frame times asked for: first a run of empty frames (clear and present, paced like the game's), the
    /// measure of what this window costs by itself. True when the window was closed meanwhile.
    /// </summary>
    private bool DrawEmptyFrames()
    {
        if (_session.FrameTimes is not { } times)
        {
            return false;
        }

        Show();
        var clock = _session.Clock;
        var pacer = new FramePacer();
        for (var frame = 1; frame <= FrameTimeLog.EmptyFrames && !_session.ShouldStop; frame++)
        {
            var start = clock.Now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(EmptyFrameColor);
            Raylib.EndDrawing();
            times.AddEmpty(frame, (clock.Now - start) * 1000.0);
            if (Raylib.WindowShouldClose() || DisplayLoss.Lost is not null)
            {
                return true;
            }

            clock.WaitUntil(pacer.Next(start, 1.0 / TargetFrameRate(_session.Host)));
        }

        return false;
    }

    private static int TargetFrameRate(GameHost host)
    {
        var target = host.Clock.targetFrameRate;
        if (target > 0)
        {
            return target;
        }

        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh > 0 ? refresh : FallbackFrameRate;
    }

    /// <summary>The window, hidden while it opened, is shown with the frame the player sees first.</summary>
    private void Show()
    {
        if (!_shown)
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            _shown = true;
        }
    }

    private void Draw()
    {
        if (_session.Frame >= _session.FirstShownFrame)
        {
            Show();
        }

        var start = _session.Clock.Now;
        Raylib.BeginDrawing();
        _renderer.Draw(_session.Host);
        if (_saveScreenshot)
        {
            _screenshotError = Screenshot.Save(_session.Options.Screenshot!);
            _screenshotSaved = true;
        }

        Raylib.EndDrawing();
        _drawMs = (_session.Clock.Now - start) * 1000.0;
    }
}
