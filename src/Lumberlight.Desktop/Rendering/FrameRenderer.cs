using Lumberlight.Desktop.Ui;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Rendering;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Draws one frame of the host's scene: every enabled camera by depth (each with its own clip planes and
/// culling layers; a later camera ignores the depth of earlier ones), then the UI over everything.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraColor = new(0, 0, 0, 255);

    private readonly GpuMeshCache _meshes = new();
    private readonly MeshShaders _shaders = new();
    private readonly GridAtlasSet _grids = new();
    private readonly MeshPass _meshPass;
    private readonly ParticlePass _particles = new();
    private readonly UiPass _ui = new();

    public FrameRenderer()
    {
        _meshPass = new MeshPass(_meshes, _shaders, _grids);
    }

    public void Draw(GameHost host)
    {
        var visibility = host.FindSystem<VisibilitySystem>();
        var cameras = visibility?.CamerasByDepth;
        if (visibility is null || cameras is null || cameras.Count == 0)
        {
            Raylib.ClearBackground(NoCameraColor);
        }
        else
        {
            _grids.Update(visibility.Renderers);
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.IsDestroyed || !camera.isActiveAndEnabled)
                {
                    continue;
                }

                var depthCleared = Clear(camera, first: i == 0);
                DrawCamera(camera, visibility.Renderers, host.FindSystem<ParticleSystemUpdater>()?.Effects, depthCleared);
            }
        }

        _ui.Draw(host);
        _meshes.EndFrame();
        _meshPass.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shaders.Dispose();
        _grids.Dispose();
        _particles.Dispose();
        _ui.Dispose();
    }

    /// <summary>Clears what the camera's flags ask for; true when the depth buffer is clear afterwards.</summary>
    private static bool Clear(Camera camera, bool first)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(GlSpace.Color(camera.backgroundColor with { a = 1f }));
                return true;
            case CameraClearFlags.DepthOnly:
                if (first)
                {
                    Raylib.ClearBackground(NoCameraColor);
                }
                else
                {
                    DepthClear.Run();
                }

                return true;
            default:
                if (first)
                {
                    Raylib.ClearBackground(NoCameraColor);
                }

                return first;
        }
    }

    private void DrawCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<ParticleEffect>? effects, bool depthCleared)
    {
        var near = Math.Max(camera.nearClipPlane, 1e-4f);
        Rlgl.SetClipPlanes(near, Math.Max(camera.farClipPlane, near + 1e-3f));
        Raylib.BeginMode3D(GlSpace.Camera(camera));
        _meshPass.Collect(camera, renderers);
        _meshPass.DrawOpaque();
        _meshPass.DrawTransparent(depthCleared);
        if (effects is not null)
        {
            _particles.Draw(camera, effects);
        }

        TrailPass.Draw(camera, renderers);
        Raylib.EndMode3D();
    }
}
