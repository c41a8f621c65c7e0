/*
 * Turns a level's fire settings into scene objects and wires them together. Build creates the
 * bonfires and the fire system under the level's root, then sorts the bonfires into the system's
 * lists by whether they start lit. Connect gives the player a torch spawner and the HUD's return
 * button a torch destroyer, both working on the player's one inventory. FindButton locates that
 * button by name.
 */
using Game.Scripts.Fire;
using Game.Scripts.Health;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Content.Levels;

/// <summary>
/// The level's fire network: its bonfires in file order, then the fire system that lists them (created first
/// all the same); the player's part (planting, under a parent of their own) and the HUD's (taking back).
/// </summary>
internal static class FireNetworkBuilder
{
    public static FireSystem Build(LevelFile file, GameObject root, GamePrefabs prefabs)
    {
        var bonfires = new GameObject("Bonfires", root.transform);
        // The bonfires are created before the system whose lists they belong in, so each waits
        // here with its lit flag, in file order.
        var placed = new List<(Bonfire Bonfire, bool Lit)>();
        foreach (var b in file.bonfires)
        {
            var bonfire = EngineObject.Instantiate(b.lit ? prefabs.LitBonfire : prefabs.UnlitBonfire, bonfires.transform);
            bonfire.transform.localPosition = LevelTemplateBuilder.Ground(b.position);
            var member = bonfire.GetComponent<Bonfire>()!;
            // Applies this level's shared bonfire tuning to the new instance, lit or not.
            BonfirePrefabs.Tune(member, file.fire.bonfire);
            placed.Add((member, b.lit));
        }

        var fire = EngineObject.Instantiate(prefabs.FireSystem, root.transform);
        fire.name = "Fire System";
        var system = fire.GetComponent<FireSystem>()!;
        LevelTemplateBuilder.SetHealth(fire.GetComponent<HealthComponent>()!, file.fire.health);
        fire.GetComponent<DamageOverTime>()!.damagePerSecond = file.fire.damagePerSecond;
        foreach (var (bonfire, lit) in placed)
        {
            // A lit bonfire goes into two lists and an unlit one into a single list: lit, unlit,
            // lit gives two connected, two active and one inactive.
            if (lit)
            {
                system.connectedMembers.Add(bonfire);
                system.activeBonfires.Add(bonfire);
            }
            else
            {
                system.inactiveBonfires.Add(bonfire);
            }
        }

        return system;
    }

    /// <summary>The player plants this level's torches from its inventory; the HUD's button takes them back.</summary>
    public static void Connect(LevelFile file, GameObject root, GamePrefabs prefabs, GameObject player, GameObject hud)
    {
        // Inactive children are searched too, so the inventory is found even if its object is
        // switched off.
        var inventory = player.GetComponentInChildren<GameInventory>(includeInactive: true);
        var spawner = player.AddComponent<TorchSpawner>();
        spawner.torchTemplate = TorchPrefab.Build(prefabs.Materials, file.fire.torch);
        spawner.fireParent = new GameObject("Torches", root.transform);
        spawner.inventory = inventory;

        // A HUD without this button stops the level here with a clear message, after the spawner
        // has already been added to the player.
        var button = FindButton(hud.transform, HudIndicators.TorchReturnButtonName)
            ?? throw new InvalidOperationException("The HUD has no " + HudIndicators.TorchReturnButtonName);
        var destroyer = button.gameObject.AddComponent<TorchDestroyer>();
        destroyer.button = button;
        destroyer.inventory = inventory;
    }

    /// <summary>
    /// Searches depth first, testing each child before its descendants; parent itself is not
    /// tested. A child with the right name but no Button does not end the search. Returns null when
    /// nothing matches.
    /// </summary>
    private static Button? FindButton(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == name && child.GetComponent<Button>() is { } button)
            {
                return button;
            }

            if (FindButton(child, name) is { } inner)
            {
                return inner;
            }
        }

        return null;
    }
}
