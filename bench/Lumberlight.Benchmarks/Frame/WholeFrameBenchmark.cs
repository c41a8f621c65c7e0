using BenchmarkDotNet.Attributes;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>
/// One whole headless frame (starts, physics, logic, sound, fog, visibility, destructions) of the largest shipped
/// level made heavy: 60 fire members, every fog cell seen, sound on with footsteps and effects. References in the
/// same run: an empty host's frame, and the same level as the game camera sees it. Each frame starts after 2 ms
/// idle, as in a 60 Hz game whose workers have gone to sleep between frames.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 50, iterationCount: 600, invocationCount: 1)]
[MemoryDiagnoser]
public class WholeFrameBenchmark
{
    private FrameScene _scene = null!;

    [GlobalSetup(Target = nameof(EmptyHost))]
    public void SetupEmpty() => _scene = FrameScene.Empty();

    [GlobalSetup(Target = nameof(LevelAllFogSeen))]
    public void SetupAllFog() => Setup(allFogSeen: true);

    [GlobalSetup(Target = nameof(LevelGameCamera))]
    public void SetupGameCamera() => Setup(allFogSeen: false);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>The idle gap between two frames.</summary>
    [IterationSetup]
    public void IdleGap() => Thread.Sleep(2);

    [Benchmark(Baseline = true)]
    public void EmptyHost() => _scene.RunFrame();

    [Benchmark]
    public void LevelGameCamera() => _scene.RunFrame();

    [Benchmark]
    public void LevelAllFogSeen() => _scene.RunFrame();

    private void Setup(bool allFogSeen)
    {
        _scene = FrameScene.Level(FrameScene.LargestLevel(), allFogSeen);
        Console.WriteLine("// frame bench: " + _scene.Description);
    }
}
