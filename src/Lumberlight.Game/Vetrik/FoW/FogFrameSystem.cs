using Lumberlight.Engine;

namespace Vetrik.FoW;

/// <summary>
/// Completes the fog's batch as late as the frame allows: after every other system's work before drawing
/// (visibility tests, particles, the interface), so the workers compute the cells while the main thread does
/// the rest of the frame instead of waiting for them at LateUpdate.
/// </summary>
internal sealed class FogFrameSystem : EngineSystem
{
    /// <summary>After the visibility tests and everything else that runs before drawing.</summary>
    public override int Order => 10_000;

    /// <summary>Whether the frame runs this system yet (one first used during a frame joins from the next frame on).</summary>
    internal bool InFrame { get; private set; }

    protected override void BeforeRender()
    {
        InFrame = true;
        FogOfWar.FinishPending();
    }
}
