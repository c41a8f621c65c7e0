namespace Lumberlight.Engine;

/// <summary>Yielded from a coroutine: resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
