using System.Numerics;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The level's fog: a fog object whose grid of cells is built when the level starts, from a cell template
/// made for that level (a flat subdivided plane on the fog layer with an alpha-blended, unlit material of its own).
/// </summary>
internal static class FogPrefabs
{
    /// <summary>World height of the fog plane: about the player's waist.</summary>
    public const float Height = 0.8f;

    public static readonly Color DefaultColor = Color.FromHex(new FogSection().color)!.Value;

    public static GameObject Fog(FogSection section)
    {
        var root = GameObject.CreateTemplate("Fog Of War");
        root.layer = Layers.Fog;
        root.transform.localPosition = new Vector3(0f, Height, 0f);
        var fog = root.AddComponent<FogOfWar>();
        fog.GridBuilder = new FogOfWar.FogGridBuilder
        {
            color = Color.FromHex(section.color) ?? DefaultColor,
            size = new Vector2Int(section.cells[0], section.cells[1]),
            fogCellTemplate = CellTemplate(section.cellResolution),
        };
        return root;
    }

    public static FogCell CellTemplate(int resolution)
    {
        var cell = GameObject.CreateTemplate("Fog Cell");
        cell.layer = Layers.Fog;
        var size = FogOfWar.FogGridBuilder.CellSize;
        cell.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(size, size, Math.Max(1, resolution - 1));
        var material = new Material("Fog", alphaBlended: true) { unlit = true };
        material.SetColor(Material.TintColorProperty, Color.White);
        cell.AddComponent<MeshRenderer>().sharedMaterial = material;
        return cell.AddComponent<FogCell>();
    }

    /// <summary>
    /// Pale spores drifting up from a patch of mushrooms, shown only while the patch stands in light: the fire
    /// wakes them, the fog puts them out.
    /// </summary>
    public static void SporesInLight(GameObject mushrooms)
    {
        var spores = new GameObject("Spores", mushrooms.transform) { layer = mushrooms.layer };
        var fx = FireParts.Sparks(spores.transform, new Vector3(0f, 0.2f, 0f), 0.25f, 0.05f);
        fx.rateOverTime = 5f;
        fx.startSpeed = 0.25f;
        fx.startLifetime = 2.4f;
        fx.startColor = new Color(0.75f, 1f, 0.85f, 0.9f);
        fx.colorOverLifetime = new ColorGradient(Color.White, new Color(0.5f, 1f, 0.9f, 0f));
        spores.SetActive(false);
        mushrooms.AddComponent<SwitchSceneObjectBehaviour>().go = spores;
    }
}
