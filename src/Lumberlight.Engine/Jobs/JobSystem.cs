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
        _workers?.WakeOne();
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
        private readonly SemaphoreSlim _wake = new(0);
        private readonly long _spinTicks;
        private volatile bool _stopping;
        private int _sleepers;

        internal Workers(int count)
        {
#pragma warning disable RS0030 // the workers time their own short spin with the high-resolution timer
            _spinTicks = Math.Max(1, (long)(Stopwatch.Frequency * SpinMicroseconds / 1_000_000));
#pragma warning restore RS0030
            _threads = new Thread[count];
            for (var i = 0; i < count; i++)
            {
                _threads[i] = new Thread(Run) { IsBackground = true, Name = "Lumberlight job worker " + (i + 1) };
                _threads[i].Start();
            }
        }

        internal void WakeOne()
        {
            var sleepers = Volatile.Read(ref _sleepers);
            while (sleepers > 0)
            {
                var seen = Interlocked.CompareExchange(ref _sleepers, sleepers - 1, sleepers);
                if (seen == sleepers)
                {
                    _wake.Release();
                    return;
                }

                sleepers = seen;
            }
        }

        internal void Stop()
        {
            _stopping = true;
            _wake.Release(_threads.Length);
            foreach (var thread in _threads)
            {
                thread.Join();
            }

            _wake.Dispose();
        }

        private void Run()
        {
            while (!_stopping)
            {
                if (Queue.TryDequeue(out var slot))
                {
                    if (!Queue.IsEmpty)
                    {
                        // More work is waiting: bring another sleeper in before starting on this one.
                        WakeOne();
                    }

                    slot.TryRun();
                    continue;
                }

                if (SpinForWork())
                {
                    continue;
                }

                Interlocked.Increment(ref _sleepers);
                if ((!Queue.IsEmpty || _stopping) && TryLeaveSleepers())
                {
                    continue;
                }

                _wake.Wait();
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

        // Undo our own sleeper registration; fails when a waker has already claimed it (then its release is on the way).
        private bool TryLeaveSleepers()
        {
            var sleepers = Volatile.Read(ref _sleepers);
            while (sleepers > 0)
            {
                var seen = Interlocked.CompareExchange(ref _sleepers, sleepers - 1, sleepers);
                if (seen == sleepers)
                {
                    return true;
                }

                sleepers = seen;
            }

            return false;
        }
    }
}
