using System.Diagnostics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Vetrik.FoW;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>
/// Where the heavy frame's time goes: the whole frame; the frame without the fog; the fog's scheduling step and
/// its completion step (the wait for the workers and what the main thread does with their results); the fog's
/// work with no workers at all; each after 2 ms idle like a 60 Hz frame.
/// </summary>
internal static class FrameParts
{
    private const int Frames = 600;

    public static int Run()
    {
        using var scene = FrameScene.Level(FrameScene.LargestLevel(), allFogSeen: true);
        Console.WriteLine(scene.Description);
        var fog = EngineObject.FindFirstObjectByType<FogOfWar>()!;
        var whole = new double[Frames];
        var rest = new double[Frames];
        var schedule = new double[Frames];
        var finish = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            Thread.Sleep(2);
            var t0 = Stopwatch.GetTimestamp();
            scene.RunFrame();
            whole[i] = Ms(t0);
        }

        // The fog's component off: the frame without it, then its two steps by hand.
        fog.enabled = false;
        for (var i = 0; i < Frames; i++)
        {
            Thread.Sleep(2);
            var t0 = Stopwatch.GetTimestamp();
            scene.RunFrame();
            rest[i] = Ms(t0);
            Thread.Sleep(2);
            t0 = Stopwatch.GetTimestamp();
            fog.ScheduleVisibleCells();
            schedule[i] = Ms(t0);
            t0 = Stopwatch.GetTimestamp();
            fog.FinishScheduled();
            finish[i] = Ms(t0);
        }

        // The fog's work on the main thread alone (no workers): what the batch costs in all.
        var alone = new double[Frames];
        JobSystem.Start(0);
        for (var i = 0; i < Frames; i++)
        {
            Thread.Sleep(2);
            var t0 = Stopwatch.GetTimestamp();
            fog.ScheduleVisibleCells();
            fog.FinishScheduled();
            alone[i] = Ms(t0);
        }

        JobSystem.Start(JobSystem.DefaultWorkerCount, pinCallingThread: true);
        fog.enabled = true;
        Report("whole frame", whole);
        Report("frame without the fog", rest);
        Report("fog scheduling step", schedule);
        Report("fog completion step (the wait for the workers, then their results gathered)", finish);
        Report("the fog's work on the main thread alone", alone);
        return 0;
    }

    private static double Ms(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    private static void Report(string name, double[] times)
    {
        Array.Sort(times);
        Console.WriteLine($"{name}: median {times[times.Length / 2]:F3} ms, 95th percentile {times[times.Length * 95 / 100]:F3} ms");
    }
}
