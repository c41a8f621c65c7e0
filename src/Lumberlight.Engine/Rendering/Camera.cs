using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z with +y up. Cameras draw in ascending <see cref="depth"/>.
/// Screen points are pixels from the top-left corner of the window, y growing downwards (as the pointer).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Draw order: cameras with a larger depth draw later, over the others.</summary>
    public float depth;

    /// <summary>Bit i set: objects on layer i are drawn and tested for visibility.</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// The first enabled camera tagged "MainCamera" that is not about to go, or null. A camera whose object (or
    /// one of its parents) is to be destroyed at the end of this frame is passed over, so while a level is
    /// replaced the new level's camera answers, not the outgoing one's.
    /// </summary>
    public static Camera? main
    {
        get
        {
            var system = GameHost.Current?.FindSystem<VisibilitySystem>();
            if (system is null)
            {
                return null;
            }

            // By index: a foreach over the read-only list would box its enumerator on every read.
            var cameras = system.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag) && !cameras[i].IsGoing)
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras =>
        GameHost.Current?.FindSystem<VisibilitySystem>()?.Cameras ?? (IReadOnlyList<Camera>)[];

    public int pixelWidth => Math.Max(1, Screen.width);

    public int pixelHeight => Math.Max(1, Screen.height);

    /// <summary>Width over height of the window.</summary>
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>Row-vector world-to-camera matrix in the engine's left-handed space (camera looks along +z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var p = t.position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.forward, t.up);
        }
    }

    /// <summary>Left-handed perspective projection with clip depth 0 (near) to w (far).</summary>
    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            Math.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad,
            aspect,
            Math.Max(nearClipPlane, 1e-4f),
            Math.Max(farClipPlane, nearClipPlane + 1e-3f));

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>Whether an object on <paramref name="layer"/> is drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>x, y in 0..1 from the bottom-left of the view; z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-7f)
        {
            w = 1e-7f;
        }

        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, clip.W);
    }

    /// <summary>Pixels from the top-left; z the distance in front of the camera (negative: behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, (1f - v.Y) * pixelHeight, v.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var x = (2f * screen.X / pixelWidth) - 1f;
        var y = 1f - (2f * screen.Y / pixelHeight);
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(x * tan * aspect, y * tan, 1f);
        var t = transform;
        var rotation = t.rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = t.position + Vector3.Transform(local * nearClipPlane, rotation);
        return new Ray(origin, direction);
    }

    /// <summary>Whether this camera, its object or one of its parents is to be destroyed at the end of the frame.</summary>
    internal bool IsGoing
    {
        get
        {
            if (IsDestroyRequested)
            {
                return true;
            }

            for (var t = transform; t is not null; t = t.parent)
            {
                if (t.gameObject.IsDestroyRequested)
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void OnEnable() => gameObject.Scene?.Host.GetSystem<VisibilitySystem>().Register(this);

    protected override void OnDisable() => gameObject.Scene?.Host.FindSystem<VisibilitySystem>()?.Unregister(this);
}
