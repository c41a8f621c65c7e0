using System.Diagnostics;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>
/// The heavy scene's frames for a while, each after 2 ms idle, for a profiler to attach to: prints the process
/// and main-thread ids once the scene is ready, then runs frames for the given seconds.
/// </summary>
internal static class FrameLoop
{
    public static int Run(double seconds, bool allFogSeen)
    {
        using var scene = FrameScene.Level(FrameScene.LargestLevel(), allFogSeen);
        Console.WriteLine($"ready pid {Environment.ProcessId} tid {Lumberlight.Engine.Jobs.ThreadAffinity.CurrentThreadId()}");
        Console.Out.Flush();
        Thread.Sleep(1000);
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var frames = 0;
        while (Stopwatch.GetTimestamp() < end)
        {
            Thread.Sleep(2);
            scene.RunFrame();
            frames++;
        }

        Console.WriteLine($"{frames} frames");
        return 0;
    }
}
