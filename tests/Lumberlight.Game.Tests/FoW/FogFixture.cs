using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.FoW;

/// <summary>A fog cell template, a camera rig with its fog camera, and fog objects built from them.</summary>
internal static class FogFixture
{
    public static readonly Color Colour = new(0.1f, 0.1f, 0.2f, 0.9f);

    public static FogCell CellTemplate(int side = 13)
    {
        var cell = GameObject.CreateTemplate("Fog Cell");
        cell.layer = Layers.Fog;
        cell.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(6f, 6f, side - 1);
        cell.AddComponent<MeshRenderer>().sharedMaterial = new Material("Fog", alphaBlended: true);
        return cell.AddComponent<FogCell>();
    }

    /// <summary>A main camera at <paramref name="at"/> looking straight down, with the fog camera as its first child.</summary>
    public static Camera Cameras(Vector3 at, bool withFogCamera = true)
    {
        var main = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        main.transform.position = at;
        main.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = main.AddComponent<Camera>();
        camera.cullingMask = ~(1 << Layers.Fog);
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 300f;
        camera.depth = 2f;
        if (withFogCamera)
        {
            var fog = new GameObject("Fog Camera", main.transform);
            fog.AddComponent<Camera>().cullingMask = 1 << Layers.Fog;
        }

        return camera;
    }

    public static FogOfWar.FogGridBuilder Builder(FogCell? template, int x = 10, int y = 10) =>
        new() { fogCellTemplate = template, size = new Vector2Int(x, y), color = Colour };

    /// <summary>A fog object at <paramref name="at"/>, created at once (so the builder's grid is built).</summary>
    public static FogOfWar Fog(FogOfWar.FogGridBuilder builder, Vector3 at = default)
    {
        var go = new GameObject("Fog");
        go.SetActive(false);
        go.transform.position = at;
        var fog = go.AddComponent<FogOfWar>();
        fog.GridBuilder = builder;
        go.SetActive(true);
        return fog;
    }

    public static FogRevealer Revealer(Vector3 at, float radius = 10f, float force = 1f)
    {
        var go = new GameObject("Light");
        go.transform.position = at;
        var revealer = go.AddComponent<FogRevealer>();
        revealer.Radius = radius;
        revealer.RevealForce = force;
        return revealer;
    }
}
