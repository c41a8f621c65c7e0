namespace Lumberlight.Engine;

/// <summary>
/// An engine service that takes part in the frame (physics, UI input, tweens, visibility, audio).
/// A host creates each system on first use; systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public GameHost Host { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Once, right after the host created the system.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>Each physics step, before FixedUpdate.</summary>
    protected internal virtual void BeforeFixedUpdate()
    {
    }

    /// <summary>Each physics step, after FixedUpdate: the simulation step and its callbacks.</summary>
    protected internal virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>Each frame before Update: input handling such as UI hit tests.</summary>
    protected internal virtual void ProcessInput()
    {
    }

    /// <summary>Each frame after Update and coroutines (tweens advance here).</summary>
    protected internal virtual void AfterUpdate()
    {
    }

    /// <summary>Each frame after LateUpdate, before drawing (visibility tests).</summary>
    protected internal virtual void BeforeRender()
    {
    }

    /// <summary>Each frame after deferred destructions.</summary>
    protected internal virtual void EndOfFrame()
    {
    }

    /// <summary>When the host shuts down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
