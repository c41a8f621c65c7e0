using System.Diagnostics;
using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>
/// Where the heavy frame's time goes: the whole frame; the frame without the fog; the fog's scheduling step
/// (the revealers copied into every cell's job and the batch handed to the workers), the wait for the batch and
/// the completion step (every cell's alphas written into its mesh), each after 2 ms idle like a 60 Hz frame;
/// and, by themselves, the pieces of the fog's main-thread work that grow with the cells: three frame-long
/// revealer buffers per cell, and one cell's colours written into its mesh.
/// </summary>
internal static class FrameParts
{
    private const int Frames = 600;

    public static int Run()
    {
        using var scene = FrameScene.Level(FrameScene.LargestLevel(), allFogSeen: true);
        Console.WriteLine(scene.Description);
        var fog = EngineObject.FindFirstObjectByType<FogOfWar>()!;
        var cells = EngineObject.FindObjectsByType<FogCell>();
        var whole = new double[Frames];
        var rest = new double[Frames];
        var schedule = new double[Frames];
        var wait = new double[Frames];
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
            cells[0].FinishJob();
            wait[i] = Ms(t0);
            t0 = Stopwatch.GetTimestamp();
            fog.FinishScheduled();
            finish[i] = Ms(t0);
        }

        fog.enabled = true;
        Report("whole frame", whole);
        Report("frame without the fog", rest);
        Report("fog scheduling step", schedule);
        Report("wait for the batch (one cell's completion)", wait);
        Report("fog completion step (the other cells)", finish);
        Pieces(cells, FogOfWar.Revealers.Count);
        return 0;
    }

    private static void Pieces(List<FogCell> cells, int revealers)
    {
        var buffers = new double[Frames];
        var colours = new double[Frames];
        var mesh = cells[0].GetComponent<MeshFilter>()!.sharedMesh!;
        var values = mesh.colors.ToArray();
        for (var f = 0; f < Frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var c = 0; c < cells.Count; c++)
            {
                var a = new NativeArray<Vector3>(revealers, Allocator.TempJob);
                var b = new NativeArray<float>(revealers, Allocator.TempJob);
                var d = new NativeArray<float>(revealers, Allocator.TempJob);
                a.Dispose();
                b.Dispose();
                d.Dispose();
            }

            buffers[f] = Ms(t0);
            t0 = Stopwatch.GetTimestamp();
            for (var c = 0; c < cells.Count; c++)
            {
                for (var j = 0; j < values.Length; j++)
                {
                    values[j] = values[j] with { a = 0.5f };
                }

                mesh.SetColors(values);
            }

            colours[f] = Ms(t0);
        }

        Report($"{cells.Count} × three revealer buffers made and disposed", buffers);
        Report($"{cells.Count} × one cell's {values.Length} alphas written and set on its mesh", colours);
    }

    private static double Ms(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    private static void Report(string name, double[] times)
    {
        Array.Sort(times);
        Console.WriteLine($"{name}: median {times[times.Length / 2]:F3} ms, 95th percentile {times[times.Length * 95 / 100]:F3} ms");
    }
}
