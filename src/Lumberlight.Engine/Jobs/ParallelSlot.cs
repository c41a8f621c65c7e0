namespace Lumberlight.Engine.Jobs;

/// <summary>
/// One parallel batch: threads claim ranges of indices from a shared counter until none is left. The counter
/// holds the slot's generation in its high half, so a thread that picked up the slot before it was reused
/// for another batch cannot claim anything of the new one.
/// </summary>
internal abstract class ParallelSlot : JobSlot
{
    private const long Closed = int.MaxValue;

    // Claimed from every core at once: kept on a cache line of its own.
    private PaddedLong _counter;
    private int _remaining;
    private int _length;
    private int _batch;
    private int _generation;

    /// <summary>Where the slot sits on the job system's board, or −1.</summary>
    internal int BoardIndex = -1;

    /// <summary>At most how many sleeping workers its posting wakes (those awake take part whatever this says).</summary>
    internal int WakeLimit = int.MaxValue;

    /// <summary>How many threads could usefully work on it at once.</summary>
    internal int Chunks => (_length + _batch - 1) / _batch;

    /// <summary>Whether indices are still waiting to be claimed.</summary>
    internal bool HasClaimable
    {
        get
        {
            var c = Volatile.Read(ref _counter.Value);
            return (int)c < Volatile.Read(ref _length);
        }
    }

    internal override bool Help()
    {
        var any = false;
        while (TryClaim(out var start, out var end))
        {
            any = true;
            RunRange(start, end);
        }

        return any;
    }

    protected void Open(int length, int batch)
    {
        // Close first, so that no late claimer of the previous batch gets through while the new one is set up.
        _generation++;
        Interlocked.Exchange(ref _counter.Value, ((long)_generation << 32) | Closed);
        _length = length;
        _batch = Math.Max(1, batch);
        _remaining = length;
        MarkPending();
        Interlocked.Exchange(ref _counter.Value, (long)_generation << 32);
        if (length == 0)
        {
            MarkDone();
        }
    }

    protected abstract void ExecuteIndex(int index);

    private bool TryClaim(out int start, out int end)
    {
        while (true)
        {
            var c = Volatile.Read(ref _counter.Value);
            var next = (int)c;
            var length = Volatile.Read(ref _length);
            if (next >= length)
            {
                start = end = 0;
                return false;
            }

            var stop = Math.Min(length, next + _batch);
            if (Interlocked.CompareExchange(ref _counter.Value, (c & ~0xFFFF_FFFFL) | (uint)stop, c) == c)
            {
                start = next;
                end = stop;
                return true;
            }
        }
    }

    private void RunRange(int start, int end)
    {
        RunningJobs++;
        try
        {
            for (var i = start; i < end; i++)
            {
                ExecuteIndex(i);
            }
        }
        catch (Exception e)
        {
            // The first failure is kept; the rest of the range is left undone, the rest of the batch still runs.
            Interlocked.CompareExchange(ref Failure, e, null);
        }
        finally
        {
            RunningJobs--;
        }

        if (Interlocked.Add(ref _remaining, start - end) == 0)
        {
            MarkDone();
        }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 128)]
    private struct PaddedLong
    {
        [System.Runtime.InteropServices.FieldOffset(64)]
        public long Value;
    }
}
