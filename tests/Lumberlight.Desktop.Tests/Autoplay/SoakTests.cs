using Lumberlight.Content.Levels;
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
    // What the shipped levels really reach at their busiest (about 1550 scene objects, 14 pooled instances,
    // 240 subscribers, 46 revealers), with some room; one level's worth of anything left behind breaks them.
    private const int MaxSceneObjects = 2000;
    private const int MaxPoolInstances = 24;
    private const int MaxSubscribers = 300;
    private const int MaxRevealers = 60;

    // Memory after the warm-up: the busiest level holds a few megabytes more than a quiet one, no more.
    private const long MemoryRoom = 8L << 20;

    // The same level at its start, played again later, holds what it held the first time, give or take what is
    // in flight in its first second.
    private const long LevelStartMemoryRoom = 1L << 20;
    private const int LevelStartObjectRoom = 40;
    private const int LevelStartSubscriberRoom = 8;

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
        var firstStarts = new Dictionary<int, SoakGauge>();
        var laterStarts = new List<(int Level, SoakGauge First, SoakGauge Again)>();
        var starts = rig.Autoplay.LevelStarts;
        for (var second = warmUpMinutes * 60; second < minutes * 60; second++)
        {
            rig.Run(1f);
            if (rig.Autoplay.LevelStarts != starts)
            {
                // Read within the level's first second.
                starts = rig.Autoplay.LevelStarts;
                var start = SoakGauge.Read(rig.Host);
                if (firstStarts.TryGetValue(rig.Autoplay.LevelIndex, out var first))
                {
                    laterStarts.Add((rig.Autoplay.LevelIndex, first, start));
                }
                else
                {
                    firstStarts[rig.Autoplay.LevelIndex] = start;
                }
            }

            if ((second + 1) % 60 == 0)
            {
                samples.Add(SoakGauge.Read(rig.Host));
                output.WriteLine($"minute {(second + 1) / 60}: {samples[^1]}; level {rig.Autoplay.LevelIndex}, wins {rig.Autoplay.Wins.Count}, real time {clock.Now:0} s");
            }
        }

        var end = samples.Count > 0 ? samples[^1] : warm;
        var peak = samples.Aggregate(warm, SoakGauge.Max);
        output.WriteLine($"game time {rig.Autoplay.GameTime:0} s, real time {clock.Now:0.0} s; wins {rig.Autoplay.Wins.Count}, losses {rig.Autoplay.Losses}, "
            + $"level starts {rig.Autoplay.LevelStarts}, detours {mischief.Detours}, menu openings {mischief.MenuOpenings}, retries {mischief.Retries}, "
            + $"torches taken back {rig.Autoplay.Brain.TorchesTakenBack}");
        output.WriteLine($"warm-up: {warm}");
        output.WriteLine($"peak:    {peak}");
        output.WriteLine($"end:     {end}");
        foreach (var (level, first, again) in laterStarts)
        {
            output.WriteLine($"level {level} started again: {again}; first: {first}");
        }

        Assert.DoesNotContain(rig.Lines, l => l.Level == LogLevel.Error);
        // Progress: a short run wins a level every five minutes; an hour goes round every shipped level, the long
        // last ones too (the restless player gives a level up every couple of minutes, so the round takes a while).
        var levelsWon = rig.Autoplay.Wins.Select(w => w.Level).Distinct().Count();
        Assert.True(
            minutes < 60 ? rig.Autoplay.Wins.Count >= minutes / 5 : levelsWon == LevelCatalog.Shipped().Levels.Count,
            $"{rig.Autoplay.Wins.Count} wins of {levelsWon} levels");
        Assert.True(mischief.MenuOpenings > 0 && mischief.Detours > 0 && mischief.Retries > 0, "the restless player did restless things");

        Assert.InRange(peak.SceneObjects, 0, MaxSceneObjects);
        Assert.InRange(peak.PoolInstances, 0, MaxPoolInstances);
        Assert.InRange(peak.Subscribers, 0, MaxSubscribers);
        Assert.InRange(peak.Revealers, 0, MaxRevealers);
        Assert.True(peak.ManagedBytes < warm.ManagedBytes + MemoryRoom, $"managed memory {warm.ManagedBytes >> 20} MB after warm-up, {peak.ManagedBytes >> 20} MB at the most");

        // Steady: a level played again starts where it started the first time after the warm-up.
        foreach (var (level, first, again) in laterStarts)
        {
            Assert.True(again.ManagedBytes < first.ManagedBytes + LevelStartMemoryRoom, $"level {level}: {first.ManagedBytes >> 10} KB at its first start, {again.ManagedBytes >> 10} KB later");
            Assert.InRange(again.SceneObjects, 0, first.SceneObjects + LevelStartObjectRoom);
            Assert.InRange(again.Subscribers, 0, first.Subscribers + LevelStartSubscriberRoom);
            Assert.Equal(first.PoolInstances, again.PoolInstances);
        }
    }
}
