/*
 * Lets the game settle through the rig, then sums the bytes this thread allocates inside
 * BeforeFrame alone, over at most 600 frames, and expects zero.
 */
namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>The built-in player looks and decides every frame without making garbage.</summary>
public sealed class AutoplayAllocationTests
{
    [Fact]
    public void Looking_and_deciding_allocates_nothing_in_a_steady_frame()
    {
        using var rig = new AutoplayRig(0, levelsToWin: 1);
        // Up to 1200 frames pass first, so allocations made only while starting up stay out of the
        // sum.
        rig.Run(20f);

        long allocated = 0;
        for (var i = 0; i < 600 && !rig.Autoplay.Done; i++)
        {
            var dt = AutoplayRig.Step;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Autoplay.BeforeFrame(rig.Host, ref dt, focused: true);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            rig.Host.RunFrame(dt);
        }

        Assert.Equal(0, allocated);
    }
}
