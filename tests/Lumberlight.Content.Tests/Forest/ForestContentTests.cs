/*
 * Checks the forest content: the pool filled ahead, the parts of each tree prefab, and a whole
 * felling played through pointer input. xunit creates the class anew for each test, so each has
 * its own GameHost, disposed afterwards. Two tests start the first level and compare live objects
 * with the level file or with values read before play; the third builds the prefabs without a
 * level. Child finds the pool's parents by the names MorvelPool gives them.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Health;
using Game.Scripts.Inventory;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Content.Startup;
using Lumberlight.Content.Tests.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.Pool;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Content.Tests.Forest;

public sealed class ForestContentTests : IDisposable
{
    /// <summary>
    /// Made before the test body runs, so the prefab test has a host too, although it never names
    /// it.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_game_scene_holds_the_pool_with_wood_and_the_felling_burst_made_one_per_frame()
    {
        // Capturing starts before the level does, because the pool logs its first line while
        // starting.
        using var log = new LogCapture();
        // The pool makes one instance per frame, so these frames must cover the file's wood and
        // burst counts together; a level with a larger total needs more.
        var level = StartedGame.FirstLevel(_host, frames: 40);
        var file = LevelCatalog.Shipped().Levels[0].Level;

        var pool = EngineObject.FindFirstObjectByType<MorvelPool>()!;
        Assert.Equal("Pool", pool.name);
        Assert.Null(pool.transform.parent);
        var wood = Child(pool.transform, "\"wood\"<InventoryResource>");
        var bursts = Child(pool.transform, "\"tree_destroy\"<ParticleEffect>");
        Assert.Equal(file.pool.wood, wood.childCount);
        Assert.Equal(file.pool.treeDestroy, bursts.childCount);
        // The exact list also fails when a second soft init runs or the first has not finished.
        Assert.Equal(["MorvelPool: Soft init started", "MorvelPool: Soft init finished"],
            log.Messages(LogLevel.Info).Where(m => m.StartsWith("MorvelPool", StringComparison.Ordinal)));

        var pickup = wood.GetChild(0).GetComponent<InventoryResource>()!;
        Assert.Equal(("Wood", 1), (pickup.ItemName, pickup.ItemsCount));
        Assert.NotNull(pickup.PhysicsBody);
        Assert.NotNull(pickup.ItemCollider);
        Assert.Equal(file.pickup.flightTime, pickup.curveMotion!.moveTime);
        Assert.NotNull(pickup.GetComponent<ReleaseOnLevelEnd>());
        Assert.True(bursts.GetChild(0).GetComponent<ReleaseAfterDelay>()!.secondsBeforeDelay > 0f);

        // The player carries the level's torches, the axe tuned from the file and the pack that pickups fly into.
        var player = level.playerHealth!.gameObject;
        Assert.Equal(file.player.items.Single(i => i.item == "Torch").count, player.GetComponent<GameInventory>()!.GetItemsCount("Torch"));
        var axe = player.GetComponentInChildren<TreeCutter>()!;
        Assert.Equal((file.player.axe.damage, file.player.axe.delay, file.player.axe.cooldown), (axe.damage, axe.damageDelay, axe.attackCooldown));
        // A mask has one bit per layer, so this asks for the tree layer alone; a layer numbered 3,
        // say, would give 8.
        Assert.Equal(1 << Layers.Tree, axe.mask.value);
        // Wood must land in the same pack the test reads, not in a second inventory.
        Assert.Same(player.GetComponent<GameInventory>(), player.GetComponentInChildren<InventoryCollector>()!.inventory);
    }

    [Fact]
    public void Every_tree_kind_has_its_meshes_shake_trigger_health_and_spawn_point()
    {
        var prefabs = new GamePrefabs();
        foreach (var kind in LevelValidator.TreeKinds)
        {
            var tree = prefabs.Tree(kind).GetComponent<ForestTree>()!;
            Assert.NotNull(tree.damagedMesh);
            Assert.NotNull(tree.destroyedMesh);
            // With the same mesh for both states, a damaged tree would look untouched.
            Assert.NotSame(tree.damagedMesh, tree.treeMesh!.sharedMesh);
            Assert.True(tree.treeTrigger!.isTrigger && tree.treeTrigger.CompareTag("Tree"));
            Assert.False(tree.treeCollider!.isTrigger);
            Assert.Same(tree.treeHp, tree.treeCollider.GetComponent<HealthComponent>());
            Assert.Contains(tree.animator!.controller!.parameters, p => p.name == "TreeDamage");
            Assert.True(tree.woodSpawnPoint!.localPosition.Y > 0.5f);
        }
    }

    [Fact]
    public void The_player_steered_through_the_joystick_fells_a_tree_and_carries_its_wood()
    {
        var level = StartedGame.FirstLevel(_host, frames: 30);
        Game.Scripts.GameSettings.SoundVolume = 0f;
        var player = level.playerHealth!.transform;
        var inventory = player.GetComponent<GameInventory>()!;
        var tree = EngineObject.FindObjectsByType<ForestTree>()
            .OrderBy(t => Vector3.Distance(t.transform.position, player.position)).First();
        // Read now, because the tree is destroyed by the time these are compared.
        var stump = tree.treeMesh!;
        var stumpMesh = tree.destroyedMesh;
        var woodCount = tree.woodCount;
        Assert.Equal(0, inventory.GetItemsCount("Wood"));
        var start = player.position;

        // A finger on the left half of the screen, dragged towards the tree (the camera looks along +z).
        var finger = new Vector2(320f, 420f);
        _host.Input.PointerPosition = finger;
        _host.Input.SetMouseButton(0, true);
        // One frame with the finger at rest registers the press there; the loop then drags from
        // that point.
        _host.RunFrame(1f / 60f);
        var frames = 0;
        // At most 1800 frames of 1/60 second, which is 30 seconds of game time.
        for (; frames < 1800 && !tree.IsDestroyed; frames++)
        {
            var toTree = tree.transform.position - player.position;
            var flat = new Vector2(toTree.X, toTree.Z);
            // Distance on the ground only; height is left out.
            var near = flat.Length() < Footprints.Trunk("oak") + 0.9f;
            _host.Input.SetMouseButton(0, !near);
            // Close to the trunk the finger is lifted and the push is zero. Otherwise the drag is
            // 100 long whatever the distance, and the vector being normalized is never zero.
            var push = near ? Vector2.Zero : Vector2.Normalize(flat) * 100f;
            // Screen y grows downwards, so the sign flips: a tree straight ahead gives a push of
            // (0, 100) and moves the pointer from (320, 420) to (320, 320).
            _host.Input.PointerPosition = finger + new Vector2(push.X, -push.Y);
            _host.RunFrame(1f / 60f);
        }

        _host.Input.SetMouseButton(0, false);
        Assert.True(tree.IsDestroyed, $"the tree still stands after {frames} frames; the player is at {player.position}, the tree at {tree.transform.position}");
        Assert.True(Vector3.Distance(start, player.position) > 1f, "the player walked to the tree");
        // Leaves time for the wood to reach the pack before it is counted.
        _host.RunSeconds(3f);

        Assert.Same(stumpMesh, stump.sharedMesh);
        Assert.Equal(woodCount, inventory.GetItemsCount("Wood"));
        var pool = EngineObject.FindFirstObjectByType<MorvelPool>()!;
        // Pieces back in the pool are inactive, so the search must include inactive objects or it
        // would pass over them.
        Assert.All(Child(pool.transform, "\"wood\"<InventoryResource>").GetComponentsInChildren<InventoryResource>(includeInactive: true),
            w => Assert.False(w.gameObject.activeSelf));
    }

    private static Transform Child(Transform parent, string name)
    {
        // Looks at direct children only and returns the first match.
        for (var i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).name == name)
            {
                return parent.GetChild(i);
            }
        }

        // Fails the test with both names instead of returning null, so a renamed pool parent is
        // easy to recognise.
        throw new Xunit.Sdk.XunitException("no child named " + name + " under " + parent.name);
    }
}
