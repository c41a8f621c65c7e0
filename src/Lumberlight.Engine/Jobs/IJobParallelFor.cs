namespace Lumberlight.Engine.Jobs;

/// <summary>
/// Work over the indices 0 … length − 1, spread over the worker threads and the thread that completes it.
/// Implement it on a struct; the struct is copied when scheduled. Each index runs exactly once.
/// </summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
