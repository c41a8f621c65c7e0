/*
 * Builds a level's object tree from a LevelFile by copying prefabs under a template root and
 * setting the file's values on the copies. The order of creation matters: the player is placed
 * before the camera rig that aims at it, and the fog and HUD follow the rig because they use its
 * camera. The fire network takes two calls, FireNetworkBuilder.Build early on and Connect once the
 * player and HUD exist. Arrays are indexed and components dereferenced without checks, so the file
 * must have passed LevelFileReader first.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Levels;

/// <summary>
/// Turns a level file into a level template: an inactive-until-copied tree with <see cref="Level"/> on its root,
/// holding the ground, the fire network, the player, the camera rig, bonfires, trees, decorations and the HUD.
/// </summary>
internal static class LevelTemplateBuilder
{
    public static Level Build(LevelFile file, GamePrefabs prefabs)
    {
        var root = GameObject.CreateTemplate(file.name);
        var level = root.AddComponent<Level>();

        BuildGround(file, root, prefabs);

        // Kept because the HUD indicators need its health component at the end.
        var fire = FireNetworkBuilder.Build(file, root, prefabs);

        var player = EngineObject.Instantiate(prefabs.Player, root.transform);
        player.name = "Player";
        player.transform.localPosition = Ground(file.player.position);
        player.transform.localEulerAngles = new Vector3(0f, file.player.heading, 0f);
        var body = player.GetComponent<Rigidbody>()!;
        body.mass = file.player.mass;
        body.drag = file.player.drag;
        player.GetComponent<SimplePlayerController>()!.speed = file.player.speed;
        var playerHealth = player.GetComponent<HealthComponent>()!;
        SetHealth(playerHealth, file.player.health);
        PlayerVitals.Tune(player, file.player.damagePerSecond, file.player.healPerSecond);
        // This must be the copy's component, not the prefab's, or the level would watch a health
        // that never changes in play.
        level.playerHealth = playerHealth;
        LevelTuning.Player(player, file.player);

        var rig = EngineObject.Instantiate(prefabs.CameraRig, root.transform);
        rig.name = "Camera Rig";
        // The rig starts where the player stands, so the player's position has to be set before
        // this.
        rig.transform.localPosition = player.transform.localPosition;
        rig.transform.localEulerAngles = new Vector3(0f, file.camera.heading, 0f);
        CameraRigPrefab.Aim(rig, player.transform, file.camera);

        var trees = new GameObject("Trees", root.transform);
        // Place yields the hand-placed trees and those of the forest patches, so both kinds get
        // the same treatment here.
        foreach (var t in ForestLayout.Place(file))
        {
            var tree = EngineObject.Instantiate(prefabs.Tree(t.Kind), trees.transform);
            tree.transform.localPosition = new Vector3(t.X, 0f, t.Z);
            tree.transform.localEulerAngles = new Vector3(0f, t.Rotation, 0f);
            tree.transform.localScale = new Vector3(t.Scale);
            // Health and wood come from the one tree section, whatever the tree's kind or scale.
            SetHealth(tree.GetComponent<HealthComponent>()!, file.tree.health);
            LevelTuning.Tree(tree.GetComponent<ForestTree>()!, file.tree);
        }

        TutorialArrow.AddTo(file, root.transform, player.transform, prefabs.Materials);

        var decorations = new GameObject("Decorations", root.transform);
        foreach (var d in file.decorations)
        {
            var decoration = EngineObject.Instantiate(prefabs.Decoration(d.kind), decorations.transform);
            decoration.transform.localPosition = Ground(d.position);
            decoration.transform.localEulerAngles = new Vector3(0f, d.rotation, 0f);
            decoration.transform.localScale = new Vector3(d.scale);
        }

        // The fog comes after the camera rig too: it sets up the fog camera from the main camera when created.
        EngineObject.Instantiate(FogPrefabs.Fog(file.fog), root.transform).name = "Fog Of War";

        // The HUD comes after the camera rig: the joystick takes the main camera when it is created.
        var hud = EngineObject.Instantiate(prefabs.Hud, root.transform);
        hud.name = "HUD";
        // Connect needs both the player and the HUD, so it cannot be merged into the earlier Build
        // call.
        FireNetworkBuilder.Connect(file, root, prefabs, player, hud);
        HudIndicators.Wire(hud, player, fire.HealthComponent!);
        EngineObject.Instantiate(prefabs.Menus, root.transform).name = "Menus";
        return level;
    }

    /// <summary>
    /// Makes the visible plane, the physics ground and the four edge walls, all on one object in
    /// the Ground layer.
    /// </summary>
    private static void BuildGround(LevelFile file, GameObject root, GamePrefabs prefabs)
    {
        var ground = new GameObject("Ground", root.transform) { layer = Layers.Ground };
        // The fallback serves a colour that does not parse; LevelValidator already refuses such a
        // file.
        var colour = Color.FromHex(file.ground.color) ?? new Color(0.15f, 0.2f, 0.12f);
        var width = file.ground.size[0];
        var depth = file.ground.size[1];
        // The third argument is a quarter of the longer side, cut to a whole number and held
        // between 4 and 48: a 100 by 60 ground gives 25, a 10 by 10 one gives 4 and a 1000 wide
        // one gives 48.
        var mesh = MeshBuilder.Plane(width, depth, (int)Math.Clamp(MathF.Max(width, depth) / 4f, 4f, 48f), colour);
        // A float's hash code comes from its bits alone, so the same width passes the same number
        // on each run.
        ground.AddComponent<MeshFilter>().sharedMesh = Shapes.Speckle(mesh, width.GetHashCode(), 0.18f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = prefabs.Materials.Lit;
        // The physics area is 20 longer than the visible plane on both axes.
        ground.AddComponent<Lumberlight.Engine.Physics.Ground>().SetArea(width + 20f, depth + 20f);

        // Low walls at the edge keep the player on the ground.
        var edges = new (Vector3 Center, Vector3 Size)[]
        {
            (new Vector3(0f, 1f, (depth / 2f) + 0.5f), new Vector3(width + 2f, 2f, 1f)),
            (new Vector3(0f, 1f, -(depth / 2f) - 0.5f), new Vector3(width + 2f, 2f, 1f)),
            (new Vector3((width / 2f) + 0.5f, 1f, 0f), new Vector3(1f, 2f, depth + 2f)),
            (new Vector3(-(width / 2f) - 0.5f, 1f, 0f), new Vector3(1f, 2f, depth + 2f)),
        };
        // The inner face of a wall lies on the ground's edge: with depth 100 the centre is at z
        // 50.5 and the thickness 1, so it covers 50 to 51. The extra 2 in length makes the walls
        // overlap at the corners, leaving no gap.
        foreach (var (center, size) in edges)
        {
            var wall = ground.AddComponent<BoxCollider>();
            wall.center = center;
            wall.size = size;
        }
    }

    /// <summary>
    /// The starting value comes from Start rather than max, as the file may give a current health
    /// below the maximum or leave it out.
    /// </summary>
    internal static void SetHealth(HealthComponent health, HealthSection section)
    {
        health.maxHealth = section.max;
        health.currentHealth = section.Start;
    }

    /// <summary>
    /// The second number is z, not y: [3, 7] becomes (3, 0, 7).
    /// </summary>
    internal static Vector3 Ground(float[] xz) => new(xz[0], 0f, xz[1]);
}
