using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lumberlight.Engine.Jobs;

/// <summary>
/// The worker threads that run scheduled jobs. Workers live for the whole run, each pinned to a CPU of its own
/// where the system allows it (a thread woken on the CPU of the thread that woke it would wait there).
/// Single jobs go through a queue; a parallel batch sits on a board where every worker, and the thread that
/// completes it, claims ranges of indices from one counter. A batch wakes as many sleepers as it has ranges,
/// as a tree: the poster wakes two, each woken worker up to four more. A queued job wakes a sleeper only when
/// no worker is looking for work; the last one looking that finds some wakes as many more as jobs wait.
/// After work a worker stays awake for about 30 microseconds, after an early wake (<see cref="WakeWorkers()"/>)
/// until about 30 microseconds after the work came, at most a millisecond; then it sleeps, so nothing spins
/// while the game waits for its next frame. With zero workers every job runs on the thread that completes it.
/// </summary>
public static class JobSystem
{
    private const int BoardSize = 64;

    // Room for this many queued jobs before the queue needs more memory (16 KB).
    private const int QueueRoom = 1024;

    private static readonly ConcurrentQueue<JobSlot> Queue = CreateQueue();
    private static readonly ParallelSlot?[] Board = new ParallelSlot?[BoardSize];
    private static readonly Lock StartGate = new();
    private static Workers? _workers;
    private static volatile bool _started;
    private static int _workerCount;
    private static int _boardEnd;
    private static Thread? _pinnedMain;
    private static byte[]? _mainAffinity;

    /// <summary>Number of worker threads; 0 means jobs run on the completing thread.</summary>
    public static int WorkerCount => _workerCount;

    /// <summary>The number used unless the host says otherwise: one thread per core but the main one, at least one.</summary>
    public static int DefaultWorkerCount => Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Whether the workers run pinned to CPUs of their own.</summary>
    public static bool WorkersPinned => _workers?.Pinned ?? false;

    /// <summary>
    /// Wakes the sleeping workers now, ahead of work that is about to be scheduled, so that they are running
    /// when it arrives. A worker woken this way waits for work for at most about a millisecond, and once work
    /// has come (even if others took all of it) for about 30 microseconds more.
    /// </summary>
    public static void WakeWorkers() => WakeWorkers(int.MaxValue);

    /// <summary>
    /// Like <see cref="WakeWorkers()"/>, for work that is worth only <paramref name="count"/> workers: wakes
    /// sleepers until that many are awake or on their way (none when that many already are).
    /// </summary>
    public static void WakeWorkers(int count)
    {
        if (!_started)
        {
            EnsureStarted();
        }

        _workers?.WakeEarly(count);
    }

    /// <summary>
    /// (Re)starts the workers with the given count; 0 runs everything inline on Complete. With
    /// <paramref name="pinCallingThread"/> the calling (main) thread is pinned to a CPU that no worker uses,
    /// until <see cref="Shutdown"/>.
    /// </summary>
    public static void Start(int workerCount, bool pinCallingThread = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        lock (StartGate)
        {
            StopWorkers();
            var cpus = ThreadAffinity.AllowedCpus;
            var pin = workerCount > 0 && cpus.Length >= workerCount + 1;
            if (pin && pinCallingThread)
            {
                _mainAffinity = ThreadAffinity.PinCurrentThread(cpus[0]);
                _pinnedMain = _mainAffinity is null ? null : Thread.CurrentThread;
            }

            _workers = workerCount > 0 ? new Workers(workerCount, pin ? cpus.AsSpan(1, workerCount).ToArray() : null) : null;
            _workerCount = workerCount;
            _started = true;
        }
    }

    /// <summary>
    /// Pins the calling (main) thread to the CPU that no worker uses, as <see cref="Start"/> does with
    /// pinCallingThread, for a caller that starts the workers early but keeps its own thread free to move
    /// for a while (the desktop's start-up). Nothing happens when the workers are not pinned or it is pinned already.
    /// </summary>
    public static void PinCallingThread()
    {
        lock (StartGate)
        {
            if (_workers is not { Pinned: true } || _pinnedMain is not null)
            {
                return;
            }

            _mainAffinity = ThreadAffinity.PinCurrentThread(ThreadAffinity.AllowedCpus[0]);
            _pinnedMain = _mainAffinity is null ? null : Thread.CurrentThread;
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

    /// <summary>Workers not asleep: running jobs or briefly waiting for more.</summary>
    internal static int AwakeWorkerCount => _workers?.Awake ?? 0;

    /// <summary>How many times a sleeping worker has woken and run again since the workers started; only ever grows.</summary>
    internal static long WorkerWakeCount => _workers?.Wakes ?? 0;

    /// <summary>Each worker's operating-system thread id (Linux) and the high-resolution ticks it spent running jobs.</summary>
    internal static (int ThreadId, long BusyTicks)[] WorkerStatistics() => _workers?.Statistics() ?? [];

    internal static void Enqueue(JobSlot slot)
    {
        if (!_started)
        {
            EnsureStarted();
        }

        Queue.Enqueue(slot);
        _workers?.OnQueued();
    }

    internal static void Post(ParallelSlot slot)
    {
        if (!_started)
        {
            EnsureStarted();
        }

        var workers = _workers;
        if (workers is null || slot.State == JobSlot.Done)
        {
            return;
        }

        for (var i = 0; i < BoardSize; i++)
        {
            if (Interlocked.CompareExchange(ref Board[i], slot, null) is null)
            {
                slot.BoardIndex = i;
                var end = Volatile.Read(ref _boardEnd);
                while (end <= i && Interlocked.CompareExchange(ref _boardEnd, i + 1, end) != end)
                {
                    end = Volatile.Read(ref _boardEnd);
                }

                workers.OnPosted(Math.Min(slot.Chunks, slot.WakeLimit));
                return;
            }
        }

        // A full board: the batch runs on the thread that completes it.
    }

    /// <summary>Takes a finished batch off the board before its slot goes back to the pool.</summary>
    internal static void TakeOff(ParallelSlot slot)
    {
        var i = slot.BoardIndex;
        if (i >= 0)
        {
            Volatile.Write(ref Board[i], null);
            slot.BoardIndex = -1;
        }
    }

    /// <summary>Blocks until the slot's job is done, working on it (and on queued jobs) on this thread meanwhile.</summary>
    internal static void WaitFor(JobSlot slot)
    {
        // A single job is reached through the queue (taking it out of turn would leave its entry behind);
        // a batch is worked on directly.
        var batch = slot is ParallelSlot;
        var spin = default(SpinWait);
        while (slot.State != JobSlot.Done)
        {
            if (batch && slot.Help())
            {
                continue;
            }

            if (Queue.TryDequeue(out var other))
            {
                other.Help();
                continue;
            }

            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>Work for a worker: a batch with indices left to claim, or the next queued job; null when there is none.</summary>
    private static JobSlot? FindWork()
    {
        var end = Volatile.Read(ref _boardEnd);
        for (var i = 0; i < end; i++)
        {
            if (Volatile.Read(ref Board[i]) is { HasClaimable: true } batch)
            {
                return batch;
            }
        }

        return Queue.TryDequeue(out var slot) ? slot : null;
    }

    private static bool HasWork()
    {
        if (!Queue.IsEmpty)
        {
            return true;
        }

        var end = Volatile.Read(ref _boardEnd);
        for (var i = 0; i < end; i++)
        {
            if (Volatile.Read(ref Board[i]) is { HasClaimable: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The queue, with room for <see cref="QueueRoom"/> jobs from the start. A queue grows by allocating a
    /// segment twice as large whenever more jobs wait at once than ever before; that happens when the workers
    /// are held up (a loaded machine) while a frame's jobs are scheduled, and would land in whichever frame
    /// that was. Seeded with that many entries and drained, its first segment is kept and reused.
    /// </summary>
    private static ConcurrentQueue<JobSlot> CreateQueue()
    {
        var queue = new ConcurrentQueue<JobSlot>(new JobSlot[QueueRoom]);
        while (queue.TryDequeue(out _))
        {
        }

        return queue;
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
        if (_pinnedMain == Thread.CurrentThread)
        {
            ThreadAffinity.Restore(_mainAffinity);
        }

        _pinnedMain = null;
        _mainAffinity = null;
    }

#pragma warning disable RS0030 // the job system times its own short spins with the high-resolution timer
    private static long Now => Stopwatch.GetTimestamp();

    private static long Ticks(double microseconds) => Math.Max(1, (long)(Stopwatch.Frequency * microseconds / 1_000_000));
#pragma warning restore RS0030

    private sealed class Workers
    {
        private const double AfterWorkMicroseconds = 30;
        private const double AfterWakeMicroseconds = 1000;
        // A woken worker wakes up to four more; the thread that brings the work wakes only two itself (each
        // wake costs it about 5 µs here), so it starts on the work sooner.
        private const int FanOut = 4;
        private const int SubmitterFanOut = 2;
        private const int Stride = 16;

        private readonly Thread[] _threads;
        private readonly WorkerSignal[] _signals;
        private readonly int[] _parked;
        private readonly int[]? _cpus;
        private readonly long[] _busy;
        private readonly int[] _threadIds;
        private readonly long _afterWork = Ticks(AfterWorkMicroseconds);
        private readonly long _afterWake = Ticks(AfterWakeMicroseconds);

        // Grows with every batch or job brought to the workers (a change is all that is read); the early
        // wake notes the value, so a worker it woke can tell that the work it was woken for has come.
        private PaddedCounter _posts;
        private PaddedCounter _postsAtEarlyWake;
        private volatile bool _stopping;
        private int _awake;

        // Workers awake and looking for work (the woken count as looking until they find some).
        private int _searching;
        private long _wakes;
        private int _wakeTarget;
        private int _nextToWake;

        internal Workers(int count, int[]? cpus)
        {
            _cpus = cpus;
            _threads = new Thread[count];
            _signals = new WorkerSignal[count];
            _parked = new int[count * Stride];
            _busy = new long[count * Stride];
            _threadIds = new int[count];
            _awake = count;
            _searching = count;
            for (var i = 0; i < count; i++)
            {
                _signals[i] = new WorkerSignal();
                var index = i;
                _threads[i] = new Thread(() => Run(index)) { IsBackground = true, Name = "Lumberlight job worker " + (i + 1) };
            }

            foreach (var thread in _threads)
            {
                thread.Start();
            }
        }

        internal bool Pinned => _cpus is not null;

        internal int Awake => Volatile.Read(ref _awake);

        internal long Wakes => Interlocked.Read(ref _wakes);

        /// <summary>
        /// A job was queued: a worker that is looking for work will take it; only when none is looking is a
        /// sleeper woken (it looks from the moment it is woken, so a run of jobs wakes one, not one each).
        /// </summary>
        internal void OnQueued()
        {
            NotePost();
            if (Volatile.Read(ref _searching) == 0 && Volatile.Read(ref _awake) < _threads.Length)
            {
                WakeOne();
            }
        }

        internal void OnPosted(int chunks)
        {
            NotePost();
            WantAwake(Math.Min(chunks, _threads.Length));
        }

        internal void WakeEarly(int count)
        {
            Volatile.Write(ref _postsAtEarlyWake.Value, Volatile.Read(ref _posts.Value));
            WantAwake(Math.Clamp(count, 0, _threads.Length));
        }

        internal (int, long)[] Statistics()
        {
            var stats = new (int, long)[_threads.Length];
            for (var i = 0; i < stats.Length; i++)
            {
                stats[i] = (Volatile.Read(ref _threadIds[i]), Volatile.Read(ref _busy[i * Stride]));
            }

            return stats;
        }

        internal void Stop()
        {
            _stopping = true;
            foreach (var signal in _signals)
            {
                signal.Set();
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

        private void NotePost() => Volatile.Write(ref _posts.Value, Volatile.Read(ref _posts.Value) + 1);

        /// <summary>Wakes as many as are missing, counting the wakes still on their way (after an early wake, most are).</summary>
        private void WantAwake(int count) => RequestWakes(count - Volatile.Read(ref _awake) - Volatile.Read(ref _wakeTarget));

        private void RequestWakes(int count)
        {
            if (count <= 0)
            {
                return;
            }

            var target = Interlocked.Add(ref _wakeTarget, count);
            if (target > _threads.Length)
            {
                Interlocked.CompareExchange(ref _wakeTarget, _threads.Length, target);
            }

            PumpWakes(SubmitterFanOut);
        }

        /// <summary>Wakes up to a few workers while wakes are wanted; every woken worker does the same.</summary>
        private void PumpWakes(int fanOut)
        {
            for (var woken = 0; woken < fanOut;)
            {
                var target = Volatile.Read(ref _wakeTarget);
                if (target <= 0)
                {
                    return;
                }

                if (Interlocked.CompareExchange(ref _wakeTarget, target - 1, target) != target)
                {
                    continue;
                }

                if (!WakeOne())
                {
                    Volatile.Write(ref _wakeTarget, 0);
                    return;
                }

                woken++;
            }
        }

        /// <summary>Wakes one sleeping worker; false when none sleeps. Each worker has its own signal, so wakes never queue on one lock.</summary>
        private bool WakeOne()
        {
            var count = _threads.Length;
            var first = (int)((uint)Interlocked.Increment(ref _nextToWake) % (uint)count);
            for (var n = 0; n < count; n++)
            {
                var i = first + n;
                if (i >= count)
                {
                    i -= count;
                }

                ref var parked = ref _parked[i * Stride];
                if (Volatile.Read(ref parked) == 1 && Interlocked.CompareExchange(ref parked, 0, 1) == 1)
                {
                    Interlocked.Increment(ref _awake);
                    Interlocked.Increment(ref _searching);
                    _signals[i].Set();
                    return true;
                }
            }

            return false;
        }

        private void Run(int index)
        {
            if (_cpus is not null)
            {
                ThreadAffinity.PinCurrentThread(_cpus[index]);
            }

            Volatile.Write(ref _threadIds[index], ThreadAffinity.CurrentThreadId());
            ref var parked = ref _parked[index * Stride];
            ref var busy = ref _busy[index * Stride];
            var deadline = Now + _afterWork;
            var searching = true;
            var waitingFor = -1L;
            while (!_stopping)
            {
                var start = Now;
                var work = FindWork();
                if (work is not null)
                {
                    if (searching)
                    {
                        // The last one looking found work: if more jobs wait, wake as many as there are jobs, as a tree.
                        searching = false;
                        if (Interlocked.Decrement(ref _searching) == 0 && Queue.Count is var waiting and > 0)
                        {
                            WantAwake(Math.Min(_threads.Length, Volatile.Read(ref _awake) + waiting));
                        }
                    }

                    work.Help();
                    var end = Now;
                    busy += end - start;
                    deadline = end + _afterWork;
                    waitingFor = -1;
                    continue;
                }

                // Woken early and the work has come since (others may have taken it all): the short wait now.
                if (waitingFor >= 0 && Volatile.Read(ref _posts.Value) != waitingFor)
                {
                    waitingFor = -1;
                    deadline = Math.Min(deadline, start + _afterWork);
                }

                if (!searching)
                {
                    searching = true;
                    Interlocked.Increment(ref _searching);
                }

                if (start < deadline)
                {
                    Thread.SpinWait(30);
                    continue;
                }

                // Park: flag first, then look once more (a waker that saw us awake woke nobody, so its
                // work must be visible to this last look).
                searching = false;
                Interlocked.Decrement(ref _searching);
                Volatile.Write(ref parked, 1);
                Interlocked.Decrement(ref _awake);
                if ((HasWork() || _stopping) && Interlocked.CompareExchange(ref parked, 0, 1) == 1)
                {
                    Interlocked.Increment(ref _awake);
                    Interlocked.Increment(ref _searching);
                    searching = true;
                    deadline = Now + _afterWork;
                    continue;
                }

                // Either nobody has claimed us (sleep until someone does) or a waker has: its signal is on the way.
                _signals[index].Wait();
                searching = true;
                Interlocked.Increment(ref _wakes);
                deadline = Now + _afterWake;
                waitingFor = Volatile.Read(ref _postsAtEarlyWake.Value);
                PumpWakes(FanOut);
            }
        }

        // Written by the posting thread, read by spinning workers: on a cache line of its own.
        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 128)]
        private struct PaddedCounter
        {
            [System.Runtime.InteropServices.FieldOffset(64)]
            public long Value;
        }
    }
}
