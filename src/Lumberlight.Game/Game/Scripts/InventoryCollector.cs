using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Vetrik.Pool;

namespace Game.Scripts;

/// <summary>On the player's pickup trigger: a pickup that enters flies to the player, then lands in the inventory and goes back to the pool.</summary>
public sealed class InventoryCollector : Component
{
    public Inventory.Inventory? inventory;

    protected override void OnTriggerEnter(Collider other)
    {
        var resource = other.GetComponent<InventoryResource>();
        // A pickup already on its way (its arc may leave the trigger and come back in) is counted once.
        if (resource is null || resource.curveMotion is null || resource.curveMotion.IsMoving)
        {
            return;
        }

        Collect(resource, other.transform.position);
    }

    // Apart from the entry test, so that only a real pickup pays for the callback it captures.
    private void Collect(InventoryResource resource, System.Numerics.Vector3 from) =>
        resource.curveMotion!.Move(from, transform, () =>
        {
            inventory?.AddItem(resource.ItemName, resource.ItemsCount);
            MorvelPool.Return(resource);
        });
}
