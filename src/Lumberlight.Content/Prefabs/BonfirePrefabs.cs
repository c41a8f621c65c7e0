using System.Numerics;
using Game.Scripts.Fire;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The bonfire templates: stones and logs, a trigger where the player hands over wood, a force field that
/// draws connection sparks to it, and a "Lit" child (its light in the fog, glowing embers, flame, glow and
/// sparks) that shows only while it burns. An unlit bonfire is cold logs and nothing else.
/// </summary>
internal static class BonfirePrefabs
{
    /// <summary>How far from its centre a player hands over wood.</summary>
    public const float Reach = 3f;

    /// <summary>The solid heart of a cold bonfire's log pile; the player gets within this plus its own radius.</summary>
    public const float ColdCore = 0.1f;

    public static GameObject Build(Materials materials, bool lit)
    {
        var root = GameObject.CreateTemplate(lit ? "Bonfire (lit)" : "Bonfire");
        root.layer = Layers.Fire;
        root.AddComponent<MeshFilter>().sharedMesh = PropMeshes.Bonfire();
        root.AddComponent<MeshRenderer>().sharedMaterial = materials.Lit;
        Solid(root, ColdCore);
        var reach = root.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = Reach;
        reach.center = new Vector3(0f, 0.9f, 0f);

        // Burning, the whole ring of stones is solid: nobody walks into the flames. Cold, only the heart of the
        // log pile is: the player steps over the low stones, so walking straight at a cold bonfire always
        // reaches the place where the torch that lights it is planted (which can be as close as 0.5 to its
        // centre), instead of stopping against the stones just short of it.
        var state = new GameObject("Lit", root.transform) { layer = Layers.Fire };
        Solid(state, Footprints.Bonfire);
        var embers = new GameObject("Embers", state.transform) { layer = Layers.Fire };
        embers.AddComponent<MeshFilter>().sharedMesh = PropMeshes.Embers();
        embers.AddComponent<MeshRenderer>().sharedMaterial = materials.Glow;

        var bonfire = root.AddComponent<Bonfire>();
        bonfire.revealerState = state;

        // The light sits on the ground, where the player's own place in the fog is measured.
        bonfire.fogRevealer = state.AddComponent<FogRevealer>();
        bonfire.forceField = FireParts.ForceField(root, new Vector3(0f, 0.6f, 0f));
        var fx = root.AddComponent<FireFx>();
        fx.mainFire = FireParts.Flame(state.transform, new Vector3(0f, 0.15f, 0f), 0.35f, 28f, 0.5f);
        fx.glow = FireParts.Glow(state.transform, new Vector3(0f, 0.45f, 0f), 2f);
        fx.embersFlickering = FireParts.Sparks(state.transform, new Vector3(0f, 0.3f, 0f), 0.3f, 0.09f);
        Tune(bonfire, new BonfireSection());
        state.SetActive(lit);
        return root;
    }

    private static void Solid(GameObject on, float radius)
    {
        var solid = on.AddComponent<CylinderCollider>();
        solid.radius = radius;
        solid.height = 0.6f;
        solid.center = new Vector3(0f, 0.3f, 0f);
    }

    /// <summary>Sets a bonfire's level tuning: its wood pause and its curves.</summary>
    public static void Tune(Bonfire bonfire, BonfireSection section)
    {
        bonfire.woodTimeRequest = section.woodTimeRequest;
        bonfire.lightRadiusCurve = section.lightRadius.ToCurve();
        bonfire.revealForceCurve = section.revealForce.ToCurve();
        FireParts.Tune(bonfire.GetComponent<FireFx>()!, section.flame);
    }
}
