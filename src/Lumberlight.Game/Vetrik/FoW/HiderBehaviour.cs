using Lumberlight.Engine;

namespace Vetrik.FoW;

/// <summary>
/// A component that hears its object's <see cref="FogHider"/>: it registers itself when it is created
/// (adding a hider when the object has none yet). Derived classes put their own creation work in
/// <see cref="OnCreated"/>, so the registration always runs.
/// </summary>
public abstract class HiderBehaviour : Component, IHiderBehaviour
{
    public abstract void OnVisionStatusChanged(bool isVisible);

    protected sealed override void Awake()
    {
        var hider = GetComponent<FogHider>() ?? gameObject.AddComponent<FogHider>();
        hider.AddBehaviour(this);
        OnCreated();
    }

    /// <summary>Runs when the component is created, after it has registered with its hider.</summary>
    protected virtual void OnCreated()
    {
    }
}
