using Lumberlight.Engine;
using Lumberlight.Engine.Physics;

namespace Game.Scripts.Inventory;

/// <summary>Marks a pickup and names what it is worth in the inventory.</summary>
public sealed class InventoryResource : Component
{
    public string itemName = string.Empty;
    public int itemsCount = 1;
    public Rigidbody? rb;
    public Collider? itemCollider;
    public CurveMotion? curveMotion;

    public string ItemName => itemName;

    public int ItemsCount => itemsCount;

    public Rigidbody? PhysicsBody => rb;

    public Collider? ItemCollider => itemCollider;
}
