using Lumberlight.Desktop.CommandLine;
using Lumberlight.Desktop.Platform;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>One run: the host, its options, the real-time clock and when to stop.</summary>
internal sealed class ShellSession(GameHost host, ShellOptions options, QuitSignals signals, FrameTimeLog? frameTimes)
{
    public GameHost Host { get; } = host;

    public ShellOptions Options { get; } = options;

    public HostClock Clock { get; } = new();

    public FrameTimeLog? FrameTimes { get; } = frameTimes;

    /// <summary>What runs around every frame (see <see cref="IFrameHook"/>).</summary>
    public List<IFrameHook> Hooks { get; } = [];

    /// <summary>What another thread does meanwhile that the first frame needs (the fog's workers starting).</summary>
    public Task BeforeLoop { get; init; } = Task.CompletedTask;

    /// <summary>Frames run so far.</summary>
    public int Frame { get; set; }

    /// <summary>
    /// The frame the player sees first, from which the start-up is over. A window shows the second: the level's
    /// objects are made on the first frame and start on the next, so the first would show them unstarted.
    /// </summary>
    public int FirstShownFrame { get; set; }

    /// <summary>Whether the next frame is the last one that --frames allows.</summary>
    public bool IsLastCountedFrame => Options.Frames is { } n && Frame == n - 1;

    /// <summary>Game code asked to quit, a signal came, or --frames is reached.</summary>
    public bool ShouldStop => Host.QuitRequested || signals.Requested || (Options.Frames is { } n && Frame >= n) || Hooks.Exists(h => h.Done);

    /// <summary>Runs the hooks before a frame; returns the frame's time step.</summary>
    public float BeforeFrame(float deltaTime, bool focused)
    {
        foreach (var hook in Hooks)
        {
            hook.BeforeFrame(Host, ref deltaTime, focused);
        }

        return deltaTime;
    }

    public void AfterFrame()
    {
        if (Frame == FirstShownFrame)
        {
            Log.Info($"Start-up: first frame after {HostClock.MillisecondsSinceProcessStart():0} ms");

            // The start-up is over: from here the main thread keeps to its CPU, away from the fog's workers.
            Engine.Jobs.JobSystem.PinCallingThread();
        }

        foreach (var hook in Hooks)
        {
            hook.AfterFrame(Host);
        }
    }

    /// <summary>
    /// The frame loop begins, once <see cref="BeforeLoop"/> is done (what failed there is thrown here): from now on a
    /// signal asks for a normal quit.
    /// </summary>
    public void EnterLoop()
    {
#pragma warning disable RS0030 // the loop waits once, before its first frame
        BeforeLoop.GetAwaiter().GetResult();
#pragma warning restore RS0030
        signals.EnterLoop();
    }

    /// <summary>After the quit: every hook's last word; the exit code of the run.</summary>
    public int FinishHooks()
    {
        var code = ExitCodes.Success;
        foreach (var hook in Hooks)
        {
            code = Math.Max(code, hook.Finish(Host));
        }

        return code;
    }

    /// <summary>Quits the host normally (quit callbacks run once) and logs why.</summary>
    public void Quit(bool windowClosed, string? why = null)
    {
        var reason = why ?? (windowClosed ? "the window was closed"
            : signals.Requested ? "a signal asked to stop"
            : Host.QuitRequested ? "the game asked to quit"
            : Hooks.Exists(h => h.Done) ? "the run's work is done"
            : "the frame count was reached");
        Log.Info($"Quitting after {Frame} frames: {reason}.");
        Host.Quit();
        signals.LeaveLoop();
    }
}
