namespace Lumberlight.Engine;

/// <summary>Where a component stands in its life.</summary>
public enum LifecycleState
{
    /// <summary>Constructed and attached, not yet awake (its object was never active in the scene).</summary>
    Created,

    /// <summary>Awake ran; callbacks are off (disabled component or inactive object).</summary>
    Asleep,

    /// <summary>Awake and OnEnable ran; the component receives callbacks.</summary>
    Enabled,

    /// <summary>Destruction took effect.</summary>
    Destroyed,
}
