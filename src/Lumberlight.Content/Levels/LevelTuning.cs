using Game.Scripts;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Content.Levels;

/// <summary>The level file's values for the player's axe and pack and for its trees, set on their copies in the level.</summary>
internal static class LevelTuning
{
    public static void Player(GameObject player, PlayerSection section)
    {
        AxePrefab.Tune(player.GetComponentInChildren<TreeCutter>(includeInactive: true)!, section.axe);

        // The designer's list is the stored form; loading it builds the lookups, as it does on every copy.
        var items = player.GetComponent<GameInventory>()!.items;
        items.list.Clear();
        foreach (var entry in section.items)
        {
            items.list.Add(new(entry.item, entry.count));
        }

        items.OnAfterDeserialize();
    }

    public static void Tree(ForestTree tree, TreeSection section)
    {
        tree.woodCount = section.woodCount;
        tree.shootOutForce = section.shootOutForce;
    }
}
