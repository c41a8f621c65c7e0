/*
 * Does nothing when run, so timing it shows scheduling cost alone.
 */
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Benchmarks.Jobs;

internal struct EmptyJob : IJob
{
    public readonly void Execute()
    {
    }
}
