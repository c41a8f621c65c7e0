using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumberlight.Engine.Jobs;

/// <summary>
/// A sleeping worker's wake-up call: a binary signal that one thread waits on and others set. On Linux it is a
/// futex on a word of its own (a woken thread runs about 10 µs after the call, several times sooner than
/// after the runtime's semaphores); elsewhere, or where the futex call is refused, a <see cref="SemaphoreSlim"/>.
/// </summary>
internal sealed unsafe partial class WorkerSignal : IDisposable
{
    private const int FutexWaitPrivate = 128;
    private const int FutexWakePrivate = 129;

    // The word sits in the middle of a pinned array, on a cache line of its own (the waker writes it, the
    // sleeper reads it); being managed memory, it stays valid for as long as anyone can still reach the signal.
    private readonly int[]? _words;
    private readonly int* _word;
    private readonly long _futex;
    private readonly SemaphoreSlim? _fallback;

    internal WorkerSignal()
    {
        _futex = FutexSyscallNumber();
        if (_futex != 0)
        {
            _words = GC.AllocateArray<int>(48, pinned: true);
            _word = (int*)Unsafe.AsPointer(ref _words[16]);
            if (!ProbeFutex())
            {
                _words = null;
                _word = null;
                _futex = 0;
            }
        }

        if (_futex == 0)
        {
            _fallback = new SemaphoreSlim(0, 1);
        }
    }

    /// <summary>Whether the signal is a futex (false: the portable semaphore).</summary>
    internal bool IsFutex => _futex != 0;

    /// <summary>Sleeps until the signal is set, then clears it.</summary>
    internal void Wait()
    {
        if (_fallback is not null)
        {
            _fallback.Wait();
            return;
        }

        while (Interlocked.Exchange(ref *_word, 0) == 0)
        {
            // Returns at once if the word is no longer 0 (set after the exchange above), so no wake is lost.
            Futex(FutexWaitPrivate, 0);
        }
    }

    /// <summary>Sets the signal and wakes the waiter, if one sleeps. Setting a set signal, or one disposed, changes nothing.</summary>
    internal void Set()
    {
        if (_fallback is not null)
        {
            try
            {
                _fallback.Release();
            }
            catch (Exception e) when (e is SemaphoreFullException or ObjectDisposedException)
            {
                // Already set, or the workers are gone: a late wake has nobody to wake.
            }

            return;
        }

        if (Interlocked.Exchange(ref *_word, 1) == 0)
        {
            Futex(FutexWakePrivate, 1);
        }
    }

    public void Dispose() => _fallback?.Dispose();

    private static long FutexSyscallNumber()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 202,
            Architecture.Arm64 => 98,
            _ => 0,
        };
    }

    /// <summary>A wake with nobody waiting returns 0 where futexes work; anything else (a sandbox refusing it) means the semaphore.</summary>
    private bool ProbeFutex()
    {
        try
        {
            return Futex(FutexWakePrivate, 1) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private long Futex(int operation, int value) => syscall(_futex, _word, operation, value, null, null, 0);

    [LibraryImport("libc")]
    private static partial long syscall(long number, int* address, int operation, int value, void* timeout, int* address2, int value3);
}
