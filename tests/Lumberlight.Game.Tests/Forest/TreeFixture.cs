/*
 * Builds the scene pieces that the tree and axe tests share. StartPool prepares what a falling
 * tree takes from the pool, and Tree assembles a complete ForestTree with colliders, health,
 * animator, mesh and spawn point. A test that fells a tree calls StartPool first. The sizes and
 * positions set here are the basis of the numbers the tests expect, so changing one means checking
 * those as well.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Health;
using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Lumberlight.Game.Tests.Pool;
using Vetrik.Pool;

namespace Lumberlight.Game.Tests.Forest;

/// <summary>A pool with "wood" and "tree_destroy", and short trees that stand in a test's scene.</summary>
internal static class TreeFixture
{
    /// <summary>
    /// The three meshes are empty and shared between tests, which tell them apart by name.
    /// </summary>
    public static readonly Mesh Whole = new() { name = "whole" };
    public static readonly Mesh Damaged = new() { name = "damaged" };
    public static readonly Mesh Stump = new() { name = "stump" };

    public static MorvelPool StartPool(int wood = 3)
    {
        var pickup = PoolTemplates.Coin("Wood");
        var resource = pickup.GetComponent<InventoryResource>()!;
        resource.rb = pickup.gameObject.AddComponent<Rigidbody>();
        // Without gravity and drag, the velocity after one step comes from the throwing force
        // alone, so it can be calculated exactly.
        resource.rb.useGravity = false;
        resource.rb.drag = 0f;
        var box = pickup.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        resource.itemCollider = box;
        // On its own layer the wood is outside an axe mask that holds just the tree layer.
        pickup.gameObject.layer = Layers.Pickup;
        return PoolTemplates.Start(PoolTemplates.Describe(pickup, wood, "wood"), PoolTemplates.Describe(PoolTemplates.Spark(), 1, "tree_destroy"));
    }

    /// <summary>
    /// With a null parent the tree stands at the root of the scene, and its wood goes there too.
    /// Health starts full at maxHealth.
    /// </summary>
    public static ForestTree Tree(Vector3 position, float maxHealth = 10f, Transform? parent = null, int woodCount = 3, int force = 100)
    {
        var tree = new GameObject("Tree", parent) { tag = "Tree", layer = Layers.Tree };
        // Inactive until the last field is set; otherwise ForestTree would wake before its
        // references exist.
        tree.SetActive(false);
        tree.transform.position = position;
        var trunk = tree.AddComponent<CylinderCollider>();
        trunk.radius = 0.25f;
        trunk.height = 1f;
        // A height of 1 centred at 0.5 puts the foot of the trunk on the ground.
        trunk.center = new Vector3(0f, 0.5f, 0f);
        var reach = tree.AddComponent<CylinderCollider>();
        reach.isTrigger = true;
        // Wider than the trunk's 0.25, so an axe comes into reach before it touches the wood.
        reach.radius = 0.8f;
        reach.height = 1f;
        reach.center = new Vector3(0f, 0.5f, 0f);
        var hp = tree.AddComponent<HealthComponent>();
        hp.maxHealth = maxHealth;
        hp.currentHealth = maxHealth;
        var animator = tree.AddComponent<Animator>();
        var controller = new AnimatorController("Tree");
        // The parameter has to exist under this name for the trigger ForestTree.TreeDamage to be
        // set and read.
        controller.AddParameter("TreeDamage", AnimatorControllerParameterType.Trigger);
        controller.defaultState = controller.AddState("Still");
        animator.controller = controller;

        var model = new GameObject("Model", tree.transform);
        var filter = model.AddComponent<MeshFilter>();
        filter.sharedMesh = Whole;
        var spawn = new GameObject("Wood Spawn", tree.transform);
        // Two units above the root, which is why thrown wood is expected at heights around 2.
        spawn.transform.localPosition = new Vector3(0f, 2f, 0f);

        var forest = tree.AddComponent<ForestTree>();
        forest.treeHp = hp;
        forest.animator = animator;
        forest.treeMesh = filter;
        forest.damagedMesh = Damaged;
        forest.destroyedMesh = Stump;
        forest.treeTrigger = reach;
        forest.treeCollider = trunk;
        forest.woodSpawnPoint = spawn.transform;
        forest.shootOutForce = force;
        forest.woodCount = woodCount;
        tree.SetActive(true);
        return forest;
    }
}
