namespace Lumberlight.Engine.Jobs;

/// <summary>A unit of work run on a worker thread. Implement it on a struct; the struct is copied when scheduled.</summary>
public interface IJob
{
    void Execute();
}
