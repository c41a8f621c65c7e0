using BenchmarkDotNet.Running;

namespace Lumberlight.Benchmarks;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher; "--idle-cost", "--fog-frame-parts" and "--wake-latency" run measurements outside
    /// it, "--frame-check" and "--frame-parts" a quick look at the whole-frame scenes,
    /// "--frame-loop SECONDS" the heavy scene's frames for a profiler to attach to.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args is ["--fog-frame-parts"])
        {
            return Fog.FogFrameParts.Run();
        }

        if (args is ["--frame-parts"])
        {
            return Frame.FrameParts.Run();
        }

        if (args is ["--frame-loop", var seconds])
        {
            return Frame.FrameLoop.Run(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), allFogSeen: true);
        }

        if (args is ["--frame-check"])
        {
            return Frame.FrameCheck.Run();
        }

        if (args is ["--wake-latency"])
        {
            return Jobs.WakeLatency.Run();
        }

        if (args is ["--idle-cost"])
        {
            return Fog.IdleCost.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
