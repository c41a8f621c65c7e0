using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lumberlight.Engine.Jobs;

/// <summary>
/// The worker threads that run scheduled jobs. Workers stay alive for the whole run; after their last job
/// they spin for a few tens of microseconds (so the next burst in the same frame finds them awake) and then
/// sleep until a job is scheduled. With zero workers every job runs on the thread that completes it.
/// </summary>
public static class JobSystem
{
    private const double SpinMicroseconds = 50;

    private static readonly ConcurrentQueue<JobSlot> Queue = new();
    private static readonly Lock StartGate = new();
    private static Workers? _workers;
    private static volatile bool _started;
    private static int _workerCount;

    /// <summary>Number of worker threads; 0 means jobs run on the completing thread.</summary>
    public static int WorkerCount => _workerCount;

    /// <summary>The number used unless the host says otherwise: one thread per core but the main one, at least one.</summary>
    public static int DefaultWorkerCount => Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>(Re)starts the workers with the given count; 0 runs everything inline on Complete.</summary>
    internal static void Start(int workerCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        lock (StartGate)
        {
            StopWorkers();
            _workers = workerCount > 0 ? new Workers(workerCount) : null;
            _workerCount = workerCount;
            _started = true;
        }
    }

    /// <summary>Stops the workers after their current job. Jobs still queued run when they are completed.</summary>
    internal static void Shutdown()
    {
        lock (StartGate)
        {
            StopWorkers();
            _workerCount = 0;
            _started = false;
        }
    }

    internal static void Enqueue(JobSlot slot)
    {
        if (!_started)
        {
            EnsureStarted();
        }

        Queue.Enqueue(slot);
        _workers?.OnScheduled();
    }

    /// <summary>Blocks until the slot's job is done, running queued jobs on this thread meanwhile.</summary>
    internal static void WaitFor(JobSlot slot)
    {
        var spin = default(SpinWait);
        while (slot.State != JobSlot.Done)
        {
            if (Queue.TryDequeue(out var other))
            {
                other.TryRun();
                continue;
            }

            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private static void EnsureStarted()
    {
        lock (StartGate)
        {
            if (!_started)
            {
                Start(DefaultWorkerCount);
            }
        }
    }

    private static void StopWorkers()
    {
        _workers?.Stop();
        _workers = null;
    }

    private sealed class Workers
    {
        private readonly Thread[] _threads;
        private readonly SemaphoreSlim[] _signals;
        private readonly int[] _parked;
        private readonly long _spinTicks;
        private volatile bool _stopping;
        private int _nextToWake;

        // Workers awake and looking for work. While one is, new jobs need no wake-up call (a few µs each).
        private int _searching;

        internal Workers(int count)
        {
#pragma warning disable RS0030 // the workers time their own short spin with the high-resolution timer
            _spinTicks = Math.Max(1, (long)(Stopwatch.Frequency * SpinMicroseconds / 1_000_000));
#pragma warning restore RS0030
            _threads = new Thread[count];
            _signals = new SemaphoreSlim[count];
            _parked = new int[count];
            for (var i = 0; i < count; i++)
            {
                _signals[i] = new SemaphoreSlim(0);
                var index = i;
                _threads[i] = new Thread(() => Run(index)) { IsBackground = true, Name = "Lumberlight job worker " + (i + 1) };
            }

            foreach (var thread in _threads)
            {
                thread.Start();
            }
        }

        internal void OnScheduled()
        {
            // Nobody awake: wake two, and each woken worker wakes another while jobs wait, so the
            // wake-ups (tens of µs each after an idle gap) spread like a tree instead of queuing on this thread.
            if (Volatile.Read(ref _searching) == 0)
            {
                WakeOne();
                WakeOne();
            }
        }

        /// <summary>Wakes one sleeping worker, if any sleeps. Each worker has its own signal, so wakes never queue on one lock.</summary>
        internal void WakeOne()
        {
            var count = _parked.Length;
            var first = (int)((uint)Interlocked.Increment(ref _nextToWake) % (uint)count);
            for (var n = 0; n < count; n++)
            {
                var i = first + n;
                if (i >= count)
                {
                    i -= count;
                }

                if (Volatile.Read(ref _parked[i]) == 1 && Interlocked.CompareExchange(ref _parked[i], 0, 1) == 1)
                {
                    // The woken worker counts as searching from now on, so nobody wakes a second one for the same job.
                    Interlocked.Increment(ref _searching);
                    _signals[i].Release();
                    return;
                }
            }
        }

        internal void Stop()
        {
            _stopping = true;
            foreach (var signal in _signals)
            {
                signal.Release();
            }

            foreach (var thread in _threads)
            {
                thread.Join();
            }

            foreach (var signal in _signals)
            {
                signal.Dispose();
            }
        }

        private void Run(int index)
        {
            Interlocked.Increment(ref _searching);
            while (!_stopping)
            {
                if (Queue.TryDequeue(out var slot))
                {
                    Interlocked.Decrement(ref _searching);
                    if (!Queue.IsEmpty)
                    {
                        // More work is waiting: bring another sleeper in, so the wake-ups spread like a tree.
                        WakeOne();
                    }

                    slot.TryRun();
                    Interlocked.Increment(ref _searching);
                    continue;
                }

                if (SpinForWork())
                {
                    continue;
                }

                // Park: flag first, then stop counting as searching, then look once more (a scheduler that saw
                // us searching did not wake anybody, so its job must be visible to this last look).
                Interlocked.Exchange(ref _parked[index], 1);
                Interlocked.Decrement(ref _searching);
                if ((!Queue.IsEmpty || _stopping) && Interlocked.CompareExchange(ref _parked[index], 0, 1) == 1)
                {
                    Interlocked.Increment(ref _searching);
                    continue;
                }

                // Either nobody has claimed us yet (sleep until someone does) or a waker has: its release is on
                // the way. The waker has already counted us as searching.
                _signals[index].Wait();
            }
        }

        // Spinning is what keeps the workers fast between jobs of one frame; it ends long before the next frame.
#pragma warning disable RS0030 // the job system measures its own short spin with the high-resolution timer
        private bool SpinForWork()
        {
            var deadline = Stopwatch.GetTimestamp() + _spinTicks;
            while (Stopwatch.GetTimestamp() < deadline)
            {
                if (!Queue.IsEmpty || _stopping)
                {
                    return true;
                }

                Thread.SpinWait(20);
            }

            return false;
        }
#pragma warning restore RS0030
    }
}
