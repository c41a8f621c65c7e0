namespace Lumberlight.Engine.Tests.Animation;

public sealed class StepCounter : Component
{
    public List<float> Times { get; } = [];

    // Called by name from animation events.
    private void PlaySfx() => Times.Add(Time.time);
}
