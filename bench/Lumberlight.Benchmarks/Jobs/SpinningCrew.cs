using Lumberlight.Engine.Jobs;

namespace Lumberlight.Benchmarks.Jobs;

/// <summary>
/// The most any job system could get out of this machine: one thread per CPU, pinned like the workers, that
/// never sleeps but spins on a start flag, claiming items from one counter with the calling thread. Nothing
/// is woken, so what is left is the cores' own speed when all of them run at once.
/// </summary>
internal sealed class SpinningCrew : IDisposable
{
    private readonly Thread[] _threads;
    private volatile bool _stopping;
    private Action<int>? _work;
    private int _length;
    private int _next;
    private int _done;
    private int _round;

    public SpinningCrew(int threads)
    {
        var cpus = ThreadAffinity.AllowedCpus;
        _threads = new Thread[threads];
        for (var i = 0; i < threads; i++)
        {
            var cpu = i + 1 < cpus.Length ? cpus[i + 1] : -1;
            _threads[i] = new Thread(() => Spin(cpu)) { IsBackground = true };
            _threads[i].Start();
        }
    }

    /// <summary>Runs <paramref name="work"/> for every index below <paramref name="length"/> across the crew and this thread.</summary>
    public void Run(int length, Action<int> work)
    {
        _work = work;
        _length = length;
        _done = 0;
        _next = 0;
        Interlocked.Increment(ref _round);
        Claim();
        while (Volatile.Read(ref _done) < length)
        {
            Thread.SpinWait(1);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var thread in _threads)
        {
            thread.Join();
        }
    }

    private void Spin(int cpu)
    {
        if (cpu >= 0)
        {
            ThreadAffinity.PinCurrentThread(cpu);
        }

        var seen = 0;
        while (!_stopping)
        {
            var round = Volatile.Read(ref _round);
            if (round != seen)
            {
                seen = round;
                Claim();
            }

            Thread.SpinWait(1);
        }
    }

    private void Claim()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next) - 1) < Volatile.Read(ref _length))
        {
            _work!(i);
            Interlocked.Increment(ref _done);
        }
    }
}
