/*
 * Records the visibility callbacks in call order, so tests can check their number and sequence.
 */
namespace Lumberlight.Engine.Tests.Rendering;

public sealed class VisibilityProbe : Component
{
    public List<string> Calls { get; } = [];

    protected override void OnBecameVisible() => Calls.Add("visible");

    protected override void OnBecameInvisible() => Calls.Add("invisible");
}
