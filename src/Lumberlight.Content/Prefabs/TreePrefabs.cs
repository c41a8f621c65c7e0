using System.Numerics;
using Game.Scripts;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// A tree of one kind: a solid trunk that carries the tree's health, a wider trigger tagged "Tree" that the axe
/// notices, the whole, damaged and stump meshes, the hit shake and the spot its wood flies out of.
/// </summary>
internal static class TreePrefabs
{
    private static readonly AnimatorController Shake = TreeAnimations.Build();

    public static GameObject Build(string kind, Materials materials)
    {
        var tree = GameObject.CreateTemplate(kind);
        tree.tag = "Tree";
        tree.layer = Layers.Tree;
        var trunk = tree.AddComponent<CylinderCollider>();
        trunk.radius = Footprints.Trunk(kind);
        trunk.height = 3f;
        trunk.center = new Vector3(0f, 1.5f, 0f);
        var reach = tree.AddComponent<CylinderCollider>();
        reach.isTrigger = true;
        reach.radius = trunk.radius + 0.6f;
        reach.height = 2f;
        reach.center = new Vector3(0f, 1f, 0f);
        var health = tree.AddComponent<HealthComponent>();
        var animator = tree.AddComponent<Animator>();
        animator.controller = Shake;

        var model = new GameObject("Model", tree.transform) { layer = Layers.Tree };
        var filter = model.AddComponent<MeshFilter>();
        filter.sharedMesh = TreeMeshes.Whole(kind);
        model.AddComponent<MeshRenderer>().sharedMaterial = materials.Lit;
        tree.AddComponent<TreeCrown>().parts = TreeCrowns.Of(kind);

        // Wood flies out from about head height, so the force pushes it up and away from the root.
        var spawn = new GameObject("Wood Spawn", tree.transform);
        spawn.transform.localPosition = new Vector3(0f, 1.4f, 0f);

        var forest = tree.AddComponent<ForestTree>();
        forest.treeHp = health;
        forest.animator = animator;
        forest.treeMesh = filter;
        forest.damagedMesh = TreeMeshes.Damaged(kind);
        forest.destroyedMesh = TreeMeshes.Stump(kind);
        forest.treeTrigger = reach;
        forest.treeCollider = trunk;
        forest.woodSpawnPoint = spawn.transform;
        return tree;
    }
}
