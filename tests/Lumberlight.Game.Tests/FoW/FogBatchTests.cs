using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Rendering;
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

    /// <summary>
    /// The workers compute each seen cell and write its colours into the cell and into the mesh that is drawn:
    /// both must hold, bit for bit, what the plain formula gives, not-a-number values included (a light of
    /// radius 0 exactly one unit from a vertex), whatever the number of workers.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_drawn_colours_are_the_cells_colours_and_the_plain_formulas_bit_for_bit(int workers)
    {
        JobSystem.Start(workers);
        FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        var builder = FogFixture.Builder(FogFixture.CellTemplate(), 3, 3);
        FogFixture.Fog(builder);
        FogFixture.Revealer(Vector3.Zero, 0f);
        FogFixture.Revealer(new Vector3(3f, 0f, 1f), 4f, 0.3f);
        FogFixture.Revealer(new Vector3(-7f, 0f, 2f), 0f);
        _host.RunFrames(3);

        var lights = FogOfWar.Revealers;
        using var positions = new NativeArray<Vector3>(lights.ConvertAll(r => r.Position).ToArray(), Allocator.Persistent);
        using var radii = new NativeArray<float>(lights.ConvertAll(r => r.Radius).ToArray(), Allocator.Persistent);
        using var forces = new NativeArray<float>(lights.ConvertAll(r => r.RevealForce).ToArray(), Allocator.Persistent);
        var notANumber = 0;
        foreach (var cell in builder.CreatedCells)
        {
            var mesh = cell.GetComponent<MeshFilter>()!.mesh!;
            var world = Array.ConvertAll(mesh.vertices, v => v + cell.transform.position);
            using var vertices = new NativeArray<Vector3>(world, Allocator.Persistent);
            using var expected = new NativeArray<float>(world.Length, Allocator.Persistent);
            new FogPlaneJob(expected, vertices, 0f, positions, radii, forces, 1f).ExecutePlain();
            var colours = cell.Colors;
            Assert.Equal(world.Length, colours.Length);
            for (var j = 0; j < colours.Length; j++)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[j]), BitConverter.SingleToInt32Bits(colours[j].a));
                Assert.Equal(Bits(colours[j]), Bits(mesh.colors[j]));
                notANumber += float.IsNaN(colours[j].a) ? 1 : 0;
            }
        }

        Assert.NotEqual(0, notANumber);
    }

    /// <summary>
    /// The batch runs on while the main thread does the rest of the frame and is completed only just before the
    /// frame is drawn: when the drawing starts, every seen cell's drawn colours must already be this frame's,
    /// from the first frame on, with a light that moves between frames (so a frame late would show). With no
    /// workers the batch runs only when it is completed, so a missed completion shows at once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Every_frame_is_drawn_with_its_own_finished_fog(int workers)
    {
        JobSystem.Start(workers);
        FogFixture.Cameras(new Vector3(0f, 80f, 0f));
        var builder = FogFixture.Builder(FogFixture.CellTemplate(), 3, 3);
        FogFixture.Fog(builder);
        var light = FogFixture.Revealer(Vector3.Zero, 6f);
        var checkedFrames = 0;
        for (var frame = 0; frame < 12; frame++)
        {
            light.transform.position = new Vector3(frame - 6f, 0f, 0.5f * frame);

            // The cells seen when the frame starts are this frame's batch (those found seen during it start next frame).
            var seen = FogOfWar.VisibleCells.ToArray();
            _host.RunFrame(1f / 60f, () =>
            {
                if (seen.Length == 0)
                {
                    return;
                }

                checkedFrames++;
                using var positions = new NativeArray<Vector3>([light.Position], Allocator.Persistent);
                using var radii = new NativeArray<float>([light.Radius], Allocator.Persistent);
                using var forces = new NativeArray<float>([light.RevealForce], Allocator.Persistent);
                foreach (var cell in seen)
                {
                    var mesh = cell.GetComponent<MeshFilter>()!.mesh!;
                    var world = Array.ConvertAll(mesh.vertices, v => v + cell.transform.position);
                    using var vertices = new NativeArray<Vector3>(world, Allocator.Persistent);
                    using var expected = new NativeArray<float>(world.Length, Allocator.Persistent);
                    new FogPlaneJob(expected, vertices, 0f, positions, radii, forces, 1f).ExecutePlain();
                    for (var j = 0; j < world.Length; j++)
                    {
                        Assert.Equal(BitConverter.SingleToInt32Bits(expected[j]), BitConverter.SingleToInt32Bits(mesh.colors[j].a));
                    }
                }
            });
        }

        Assert.InRange(checkedFrames, 10, 11);
    }

    private static (int, int, int, int) Bits(Color c) =>
        (BitConverter.SingleToInt32Bits(c.r), BitConverter.SingleToInt32Bits(c.g), BitConverter.SingleToInt32Bits(c.b), BitConverter.SingleToInt32Bits(c.a));

    private struct CountEach : IJobParallelFor
    {
        public NativeArray<int> Hits;

        public readonly void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }
}
