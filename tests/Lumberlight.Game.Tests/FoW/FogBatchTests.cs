using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.FoW;

public sealed class FogBatchTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        JobSystem.Start(JobSystem.DefaultWorkerCount);
    }

    /// <summary>
    /// The fog's batch handle is one for all fog objects. While one level replaces another there are two;
    /// should both schedule before either completes, the first batch must still be completed (and so taken
    /// off the workers' board and handed back) before its handle is replaced, not left running on revealer
    /// copies that its fog object then disposes. Left behind, each such batch keeps a place on the board for
    /// the rest of the run, and once the board is full no batch reaches the workers any more.
    /// </summary>
    [Fact]
    public void Two_fog_objects_scheduling_in_turn_leave_no_batch_behind()
    {
        JobSystem.Start(2);
        using var log = new LogCapture();
        FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        FogFixture.Revealer(Vector3.Zero);
        var first = FogFixture.Fog(FogFixture.Builder(FogFixture.CellTemplate(), 2, 2));
        var second = FogFixture.Fog(FogFixture.Builder(FogFixture.CellTemplate(), 2, 2), new Vector3(0f, 0f, 12f));
        _host.RunFrames(2);
        Assert.Equal(8, FogOfWar.VisibleCells.Count);

        for (var frame = 0; frame < 80; frame++)
        {
            first.ScheduleVisibleCells();
            second.ScheduleVisibleCells();
            first.FinishScheduled();
            second.FinishScheduled();
        }

        // The workers alone still pick up a batch.
        var hits = new NativeArray<int>(1, Allocator.Persistent);
        var probe = new CountEach { Hits = hits }.Schedule(1, 1);
        Assert.True(SpinWait.SpinUntil(() => probe.IsCompleted, TimeSpan.FromSeconds(5)));
        probe.Complete();
        hits.Dispose();
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private struct CountEach : IJobParallelFor
    {
        public NativeArray<int> Hits;

        public readonly void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }
}
