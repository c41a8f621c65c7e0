namespace Lumberlight.Engine.Physics;

/// <summary>Base of every collider shape. The physics world turns enabled colliders into simulation bodies.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool isTrigger { get; set; }
}
