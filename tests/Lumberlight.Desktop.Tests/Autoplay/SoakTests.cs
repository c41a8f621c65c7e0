using Lumberlight.Desktop.Autoplay;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Xunit.Abstractions;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>
/// Endurance: the autoplay plays on for a long time with detours, menu openings, retries and level changes.
/// Nothing may throw or log an error, and nothing may pile up: pooled instances, subscribers of static events,
/// live scene objects, memory. The hour-long run carries the trait Category=Soak, which the default test run
/// leaves out (see the test project's runsettings); a ten-minute run is part of every test run.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Ten_minutes_of_restless_play() => Soak(10);

    [Fact]
    [Trait("Category", "Soak")]
    public void One_hour_of_restless_play() => Soak(60);

    private void Soak(int minutes)
    {
        var clock = new HostClock();
        var mischief = new Mischief(seed: 17);
        using var rig = new AutoplayRig(0, levelsToWin: 0, mischief, seed: 5);

        // Warm-up: the pools fill, the first levels come and go, the runtime settles.
        const int warmUpMinutes = 3;
        rig.Run(warmUpMinutes * 60f);
        var warm = SoakGauge.Read(rig.Host);
        var samples = new List<SoakGauge>();
        for (var m = warmUpMinutes; m < minutes; m++)
        {
            rig.Run(60f);
            samples.Add(SoakGauge.Read(rig.Host));
            output.WriteLine($"minute {m + 1}: {samples[^1]}; wins {rig.Autoplay.Wins.Count}, real time {clock.Now:0} s");
        }

        var end = samples.Count > 0 ? samples[^1] : warm;
        var peak = samples.Aggregate(warm, SoakGauge.Max);
        output.WriteLine($"game time {rig.Autoplay.GameTime:0} s, real time {clock.Now:0.0} s; wins {rig.Autoplay.Wins.Count}, losses {rig.Autoplay.Losses}, "
            + $"detours {mischief.Detours}, menu openings {mischief.MenuOpenings}, retries {mischief.Retries}, torches taken back {rig.Autoplay.Brain.TorchesTakenBack}");
        output.WriteLine($"warm-up: {warm}");
        output.WriteLine($"peak:    {peak}");
        output.WriteLine($"end:     {end}");

        Assert.DoesNotContain(rig.Lines, l => l.Level == LogLevel.Error);
        Assert.True(rig.Autoplay.Wins.Count >= minutes / 5, $"{rig.Autoplay.Wins.Count} wins");
        Assert.True(mischief.MenuOpenings > 0 && mischief.Detours > 0, "the restless player did restless things");

        // Fixed bounds after the warm-up: the largest level with its torches, effects and wood in flight.
        Assert.InRange(peak.PoolInstances, 0, Math.Max(warm.PoolInstances * 2, 400));
        Assert.InRange(peak.Subscribers, 0, warm.Subscribers * 3);
        Assert.InRange(peak.SceneObjects, 0, 20000);
        Assert.InRange(peak.Revealers, 0, 200);

        // Memory is steady: the end is no more than a little above the warm-up.
        Assert.True(end.ManagedBytes < (warm.ManagedBytes * 1.5) + (32L << 20), $"managed memory {warm.ManagedBytes >> 20} MB after warm-up, {end.ManagedBytes >> 20} MB at the end");
    }
}
