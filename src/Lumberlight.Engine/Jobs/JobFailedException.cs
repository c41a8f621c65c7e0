namespace Lumberlight.Engine.Jobs;

/// <summary>Thrown by <see cref="JobHandle.Complete"/> when the job threw; the job's own exception is the inner one.</summary>
public sealed class JobFailedException : Exception
{
    public JobFailedException(string jobName, Exception inner)
        : base("The job " + jobName + " threw " + inner.GetType().Name + ": " + inner.Message, inner)
    {
        JobName = jobName;
    }

    public string JobName { get; }
}
