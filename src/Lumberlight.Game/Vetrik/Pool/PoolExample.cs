using Game.Scripts.Inventory;
using Lumberlight.Engine;

namespace Vetrik.Pool;

/// <summary>
/// A keyboard demonstration of the pool: A takes an instance by type and Z one by the key "coin"; S and X
/// switch the oldest of each off again without returning it.
/// </summary>
public sealed class PoolExample : Component
{
    public HashSet<InventoryResource> t = [];
    public HashSet<InventoryResource> f = [];

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A))
        {
            t.Add(MorvelPool.Get<InventoryResource>());
        }

        if (Input.GetKeyDown(Key.Z))
        {
            f.Add(MorvelPool.Get<InventoryResource>("coin"));
        }

        if (Input.GetKeyDown(Key.S))
        {
            SwitchOffFirst(t);
        }

        if (Input.GetKeyDown(Key.X))
        {
            SwitchOffFirst(f);
        }
    }

    private static void SwitchOffFirst(HashSet<InventoryResource> set)
    {
        foreach (var member in set)
        {
            set.Remove(member);
            member.gameObject.SetActive(false);
            return;
        }
    }
}
