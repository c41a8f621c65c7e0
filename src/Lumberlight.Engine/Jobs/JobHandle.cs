using System.Runtime.InteropServices;

namespace Lumberlight.Engine.Jobs;

/// <summary>Refers to one scheduled job. The default handle stands for a job that is already done.</summary>
public readonly struct JobHandle
{
    private readonly JobSlot? _slot;
    private readonly int _version;

    internal JobHandle(JobSlot slot, int version)
    {
        _slot = slot;
        _version = version;
    }

    /// <summary>Whether the job has run (or its handle was already completed).</summary>
    public bool IsCompleted => _slot is null || _slot.Version != _version || _slot.State == JobSlot.Done;

    /// <summary>
    /// Waits until the job has run, helping with it (and with queued jobs) meanwhile. Refused from inside a job. If the job threw, the exception
    /// comes out here wrapped in a <see cref="JobFailedException"/>. Completing a handle twice does nothing.
    /// </summary>
    public void Complete()
    {
        var slot = _slot;
        if (slot is null || slot.Version != _version)
        {
            return;
        }

        RefuseInsideJob(slot);
        JobSystem.WaitFor(slot);
        var failure = TakeFailure(slot);
        if (failure is not null)
        {
            throw failure;
        }
    }

    /// <summary>Completes every handle. All jobs finish before the first failure (if any) is thrown; further failures are logged.</summary>
    public static void CompleteAll(params ReadOnlySpan<JobHandle> handles)
    {
        foreach (var handle in handles)
        {
            if (handle._slot is { } slot && slot.Version == handle._version)
            {
                RefuseInsideJob(slot);
                JobSystem.WaitFor(slot);
            }
        }

        JobFailedException? first = null;
        foreach (var handle in handles)
        {
            if (handle._slot is not { } slot || slot.Version != handle._version)
            {
                continue;
            }

            var failure = TakeFailure(slot);
            if (failure is null)
            {
                continue;
            }

            if (first is null)
            {
                first = failure;
            }
            else
            {
                Log.Exception(failure.InnerException ?? failure, "Job " + failure.JobName + " failed");
            }
        }

        if (first is not null)
        {
            throw first;
        }
    }

    public static void CompleteAll(List<JobHandle> handles) => CompleteAll(CollectionsMarshal.AsSpan(handles));

    /// <summary>A job that waits for another from inside could wait for itself, or hold up a worker forever.</summary>
    private static void RefuseInsideJob(JobSlot slot)
    {
        if (JobSlot.RunningJobs > 0)
        {
            throw new InvalidOperationException(
                "A job cannot be completed from inside a running job (completing " + slot.JobName
                + "): complete jobs from the thread that scheduled them, after the jobs they wait on were scheduled.");
        }
    }

    private static JobFailedException? TakeFailure(JobSlot slot)
    {
        if (slot is ParallelSlot batch)
        {
            JobSystem.TakeOff(batch);
        }

        var failure = slot.Failure;
        var name = slot.JobName;
        slot.Release();
        return failure is null ? null : new JobFailedException(name, failure);
    }
}
