using BenchmarkDotNet.Attributes;
using Lumberlight.Benchmarks.Jobs;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Benchmarks.Fog;

/// <summary>
/// One frame's fog work for a 10 × 10 grid of 13 × 13-vertex cells, all visible, as a 60 Hz game meets it:
/// every iteration starts after 2 ms idle, when the workers have gone to sleep. References in the same run:
/// the plain scalar formula on one thread, and the vector kernel on one thread. Results are checked to be
/// bit-identical before measuring.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 30, iterationCount: 300, invocationCount: 1)]
[MemoryDiagnoser]
public class FogFrameBenchmark
{
    private FogScene _scene = null!;
    private SpinningCrew? _crew;
    private Action<int>? _cellWork;

    [Params(16, 64, 256)]
    public int Revealers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        JobSystem.Start(JobSystem.DefaultWorkerCount, pinCallingThread: true);
        _scene = new FogScene(Revealers);
        _scene.CheckBitIdentical();
        Console.WriteLine("// fog bench: " + Environment.ProcessorCount + " CPUs, " + JobSystem.WorkerCount + " workers, pinned: " + JobSystem.WorkersPinned);
    }

    /// <summary>For the crew reference only: fourteen spinning threads would slow every other case.</summary>
    [GlobalSetup(Target = nameof(VectorKernelOnSpinningCrew))]
    public void SetupCrew()
    {
        Setup();
        JobSystem.Shutdown();
        ThreadAffinity.PinCurrentThread(ThreadAffinity.AllowedCpus[0]);
        _crew = new SpinningCrew(JobSystem.DefaultWorkerCount);
        _cellWork = c => _scene.References[c].Execute();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _crew?.Dispose();
        _scene.Dispose();
        JobSystem.Shutdown();
    }

    /// <summary>The idle gap between two frames.</summary>
    [IterationSetup]
    public void IdleGap() => Thread.Sleep(2);

    [Benchmark(Baseline = true)]
    public void PlainScalarOneThread()
    {
        foreach (var job in _scene.References)
        {
            job.ExecutePlain();
        }
    }

    [Benchmark]
    public void VectorKernelOneThread()
    {
        foreach (var job in _scene.References)
        {
            job.Execute();
        }
    }

    [Benchmark]
    public void FogFrameOnJobs() => _scene.RunFogFrame();

    /// <summary>The vector kernel over the cells by threads that never sleep: the most the cores give.</summary>
    [Benchmark]
    public void VectorKernelOnSpinningCrew() => _crew!.Run(_scene.References.Length, _cellWork!);
}
