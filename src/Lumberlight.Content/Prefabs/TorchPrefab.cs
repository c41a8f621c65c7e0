using System.Numerics;
using Game.Scripts.Fire;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The torch the player plants: a stake with a small flame on top, its light in the fog and the field that
/// draws connection sparks to it. Built once per level, with that level's curves.
/// </summary>
internal static class TorchPrefab
{
    /// <summary>Height of the flame above the ground.</summary>
    public const float FlameHeight = 1.45f;

    public static Torch Build(Materials materials, TorchSection section)
    {
        var root = GameObject.CreateTemplate("Torch");
        root.layer = Layers.Fire;
        root.AddComponent<MeshFilter>().sharedMesh = Stake();
        root.AddComponent<MeshRenderer>().sharedMaterial = materials.Lit;

        var head = new GameObject("Head", root.transform) { layer = Layers.Fire };
        head.transform.localPosition = new Vector3(0f, FlameHeight, 0f);
        head.AddComponent<MeshFilter>().sharedMesh = PropMeshes.Embers();
        head.AddComponent<MeshRenderer>().sharedMaterial = materials.Glow;
        head.transform.localScale = new Vector3(0.35f);

        var torch = root.AddComponent<Torch>();
        torch.fogRevealer = root.AddComponent<FogRevealer>();
        torch.forceField = FireParts.ForceField(root, new Vector3(0f, FlameHeight, 0f));
        torch.lightRadiusCurve = section.lightRadius.ToCurve();
        torch.revealForceCurve = section.revealForce.ToCurve();
        var fx = root.AddComponent<FireFx>();
        fx.mainFire = FireParts.Flame(root.transform, new Vector3(0f, FlameHeight, 0f), 0.08f, 20f, 0.32f);
        fx.glow = FireParts.Glow(root.transform, new Vector3(0f, FlameHeight + 0.1f, 0f), 1.4f);
        fx.embersFlickering = FireParts.Sparks(root.transform, new Vector3(0f, FlameHeight, 0f), 0.06f, 0.05f);
        FireParts.Tune(fx, section.flame);
        return torch;
    }

    // A wooden stake wrapped in a dark band under the flame.
    private static Mesh Stake()
    {
        var pole = MeshBuilder.Cylinder(0.05f, FlameHeight, 6, Palette.Handle);
        var band = MeshBuilder.Cylinder(0.075f, 0.18f, 6, Palette.DarkBark);
        return MeshBuilder.Merge(
        [
            Shapes.Part(pole, new Vector3(0f, FlameHeight / 2f, 0f), Color.White),
            Shapes.Part(band, new Vector3(0f, FlameHeight - 0.08f, 0f), Color.White),
        ], "torch");
    }
}
