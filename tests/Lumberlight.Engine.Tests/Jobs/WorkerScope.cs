using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

/// <summary>Runs the job system with a chosen number of workers for one test and stops it afterwards.</summary>
internal sealed class WorkerScope : IDisposable
{
    public WorkerScope(int workers) => JobSystem.Start(workers);

    public void Dispose() => JobSystem.Shutdown();
}
