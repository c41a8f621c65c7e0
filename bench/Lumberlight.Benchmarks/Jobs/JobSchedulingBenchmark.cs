using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Benchmarks.Jobs;

/// <summary>
/// One frame's fog work, 100 cell jobs, started after the workers had 2 ms to fall asleep (the gap between
/// two 60 Hz frames does the same), against running the jobs one after another on one thread.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 30, iterationCount: 300, invocationCount: 1)]
[MemoryDiagnoser]
public class JobSchedulingBenchmark
{
    private const int Cells = 100;
    private const int Vertices = 169;
    private const int Lights = 64;

    private readonly CellJob[] _jobs = new CellJob[Cells];
    private readonly JobHandle[] _handles = new JobHandle[Cells];
    private NativeArray<Vector3> _vertices;
    private NativeArray<Vector3> _lights;
    private NativeArray<float> _radii;
    private NativeArray<float> _forces;
    private SpinningCrew? _crew;
    private Action<int>? _cellWork;

    [GlobalSetup]
    public void Setup()
    {
        JobSystem.Start(JobSystem.DefaultWorkerCount, pinCallingThread: true);
        var random = new Random(7);
        _vertices = new NativeArray<Vector3>(Vertices, Allocator.Persistent);
        _lights = new NativeArray<Vector3>(Lights, Allocator.Persistent);
        _radii = new NativeArray<float>(Lights, Allocator.Persistent);
        _forces = new NativeArray<float>(Lights, Allocator.Persistent);
        for (var j = 0; j < Vertices; j++)
        {
            _vertices[j] = new Vector3(j % 13 * 0.5f, 0f, j / 13 * 0.5f);
        }

        for (var i = 0; i < Lights; i++)
        {
            _lights[i] = new Vector3(random.NextSingle() * 60f - 30f, 1f, random.NextSingle() * 60f - 30f);
            _radii[i] = 2f + random.NextSingle() * 8f;
            _forces[i] = 0.01f + random.NextSingle();
        }

        for (var c = 0; c < Cells; c++)
        {
            _jobs[c] = new CellJob
            {
                Vertices = _vertices,
                Lights = _lights,
                Radii = _radii,
                Forces = _forces,
                Result = new NativeArray<float>(Vertices, Allocator.Persistent),
            };
        }
    }

    /// <summary>For the crew reference only: fourteen spinning threads would slow every other case.</summary>
    [GlobalSetup(Target = nameof(SpinningCrewReference))]
    public void SetupCrew()
    {
        Setup();
        JobSystem.Shutdown();
        ThreadAffinity.PinCurrentThread(ThreadAffinity.AllowedCpus[0]);
        _crew = new SpinningCrew(JobSystem.DefaultWorkerCount);
        _cellWork = c => _jobs[c].Execute();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _crew?.Dispose();
        JobSystem.Shutdown();
        foreach (var job in _jobs)
        {
            job.Result.Dispose();
        }

        _vertices.Dispose();
        _lights.Dispose();
        _radii.Dispose();
        _forces.Dispose();
    }

    /// <summary>The idle gap between frames: long past the workers' spin, so they are asleep.</summary>
    [IterationSetup(Targets = [nameof(InlineOneThread), nameof(ScheduledCellJobs), nameof(CellBatch), nameof(ParallelForReference), nameof(SpinningCrewReference), nameof(EmptyBatch), nameof(ScheduledEmptyJobs)])]
    public void IdleGap() => Thread.Sleep(2);

    /// <summary>The gap, then the frame's start wakes the workers and does 50 µs of its own work before the batch.</summary>
    [IterationSetup(Target = nameof(CellBatchWokenEarly))]
    public void IdleGapThenEarlyWake()
    {
        Thread.Sleep(2);
        JobSystem.WakeWorkers();
        var until = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 20_000);
        while (Stopwatch.GetTimestamp() < until)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public void InlineOneThread()
    {
        for (var c = 0; c < Cells; c++)
        {
            _jobs[c].Execute();
        }
    }

    [Benchmark]
    public void ScheduledCellJobs()
    {
        for (var c = 0; c < Cells; c++)
        {
            _handles[c] = _jobs[c].Schedule();
        }

        JobHandle.CompleteAll(_handles);
    }

    [Benchmark]
    public void CellBatch() => new CellBatchJob(_jobs).Schedule(Cells, 1).Complete();

    /// <summary>
    /// The same batch as a game frame meets it: the workers were woken when the frame's work began, and the
    /// batch comes 50 µs later (the fog wakes them before it copies the revealers and gathers its cells).
    /// </summary>
    [Benchmark]
    public void SpinningCrewReference() => _crew!.Run(Cells, _cellWork!);

    [Benchmark]
    public void CellBatchWokenEarly() => new CellBatchJob(_jobs).Schedule(Cells, 1).Complete();

    [Benchmark]
    public void ParallelForReference() => Parallel.For(0, Cells, c => _jobs[c].Execute());

    [Benchmark]
    public void EmptyBatch() => default(EmptyBatchJob).Schedule(Cells, 1).Complete();

    [Benchmark]
    public void ScheduledEmptyJobs()
    {
        for (var c = 0; c < Cells; c++)
        {
            _handles[c] = default(EmptyJob).Schedule();
        }

        JobHandle.CompleteAll(_handles);
    }

    private readonly struct CellBatchJob(CellJob[] jobs) : IJobParallelFor
    {
        public void Execute(int index) => jobs[index].Execute();
    }

    private readonly struct EmptyBatchJob : IJobParallelFor
    {
        public void Execute(int index)
        {
        }
    }
}
