using System.Numerics;
using Game.Scripts;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The camera rig and the one place that knows its shape: the rig follows the player; its first child is the
/// main camera, behind and above the player; the main camera's first child is the fog camera, which draws
/// the fog after the scene through the main camera's lens.
/// </summary>
internal static class CameraRigPrefab
{
    public static GameObject Build(Materials materials)
    {
        var rig = GameObject.CreateTemplate("Camera Rig");
        rig.AddComponent<TargetFollower>();
        var main = new GameObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        main.AddComponent<OccluderFade>().fadedMaterial = materials.FadedLit;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.03f, 0.04f, 0.07f);
        camera.cullingMask = ~(1 << Layers.Fog);

        // The fog draws through its own camera after the scene, over everything beneath it.
        var fog = new GameObject("Fog Camera", main.transform);
        var fogCamera = fog.AddComponent<Camera>();
        fogCamera.depth = 1f;
        fogCamera.clearFlags = CameraClearFlags.DepthOnly;
        fogCamera.cullingMask = 1 << Layers.Fog;
        return rig;
    }

    /// <summary>Points a copy of the rig at <paramref name="target"/>, its camera placed and its lens set from the level.</summary>
    public static void Aim(GameObject rig, Transform target, CameraSection settings)
    {
        rig.GetComponent<TargetFollower>()!.target = target;
        var main = MainCamera(rig);
        main.GetComponent<OccluderFade>()!.target = target;

        var pitch = settings.pitch * Mathf.Deg2Rad;
        main.transform.localPosition = new Vector3(0f, MathF.Sin(pitch) * settings.distance, -MathF.Cos(pitch) * settings.distance);
        main.transform.localEulerAngles = new Vector3(settings.pitch, 0f, 0f);
        SetLens(main, settings);

        // The fog lies over the scene the main camera draws only if both see through the same lens.
        SetLens(FogCamera(main), settings);
    }

    private static Camera MainCamera(GameObject rig) => rig.transform.GetChild(0).GetComponent<Camera>()!;

    private static Camera FogCamera(Camera main) => main.transform.GetChild(0).GetComponent<Camera>()!;

    private static void SetLens(Camera camera, CameraSection settings)
    {
        camera.fieldOfView = settings.fieldOfView;
        camera.nearClipPlane = settings.near;
        camera.farClipPlane = settings.far;
    }
}
