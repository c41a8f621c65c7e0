using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP. During the frame loop the first one asks for a normal quit at the end of the
/// frame (which saves what a quit saves); should that frame never end, the process ends after
/// <see cref="Grace"/>. Before the loop (start-up: nothing the player did needs saving yet), after it (the quit
/// has saved), or at a second signal, the signal's own action ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _loopLeft = new();
    private readonly bool _cancelKeyPress;
    private volatile bool _inLoop;
    private int _signal;

    public QuitSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform forwards every signal; Ctrl+C still arrives below.
                _cancelKeyPress |= signal == PosixSignal.SIGINT;
            }
        }

        // Only where SIGINT has no registration: otherwise one Ctrl+C would count twice.
        if (_cancelKeyPress)
        {
            Console.CancelKeyPress += OnCancelKeyPress;
        }
    }

    public bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>The frame loop begins: a signal now asks for a normal quit.</summary>
    public void EnterLoop() => _inLoop = true;

    /// <summary>The normal quit is done: a signal now ends the process at once.</summary>
    public void LeaveLoop()
    {
        _inLoop = false;
        _loopLeft.Set();
    }

    public void Dispose()
    {
        if (_cancelKeyPress)
        {
            Console.CancelKeyPress -= OnCancelKeyPress;
        }

        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
        _loopLeft.Set();
    }

    private void OnSignal(PosixSignalContext context) => context.Cancel = Take(ExitCode(context.Signal));

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e) => e.Cancel = Take(130);

    // True when the signal becomes a quit request; false leaves it to end the process.
    private bool Take(int exitCode)
    {
        if (!_inLoop || Interlocked.CompareExchange(ref _signal, exitCode, 0) != 0)
        {
            return false;
        }

        var watchdog = new Thread(() =>
        {
            if (!_loopLeft.Wait(Grace))
            {
                Console.Error.WriteLine($"Lumberlight: the game did not stop within {Grace.TotalSeconds:0} seconds of the signal; ending now.");
                Environment.Exit(exitCode);
            }
        })
        {
            IsBackground = true,
            Name = "Quit watchdog",
        };
        watchdog.Start();
        return true;
    }

    // The shell's convention: 128 plus the signal's number.
    private static int ExitCode(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 129,
        PosixSignal.SIGINT => 130,
        _ => 143,
    };
}
