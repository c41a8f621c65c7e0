namespace Lumberlight.Engine.Jobs;

/// <summary>How long a native buffer is meant to live. Both kinds are disposed explicitly.</summary>
public enum Allocator
{
    /// <summary>Lives for a frame or so: built for a job and disposed when the job is completed.</summary>
    TempJob = 1,

    /// <summary>Lives as long as its owner, often the whole run.</summary>
    Persistent = 2,
}
