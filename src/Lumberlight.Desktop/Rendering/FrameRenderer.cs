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
    private readonly RenderProfile? _profile;

    // The colour and window size of the last frame's first clear, and of the clear started ahead of this frame.
    private (Raylib_cs.Color Color, int Width, int Height)? _lastClear;
    private (Raylib_cs.Color Color, int Width, int Height)? _clearAhead;

    /// <param name="now">The host's clock in seconds, for the developer profile (see <see cref="RenderProfile"/>).</param>
    public FrameRenderer(Func<double>? now = null)
    {
        _meshPass = new MeshPass(_meshes, _shaders, _grids);
        _profile = RenderProfile.FromEnvironment(now);
    }

    internal ParticlePass Particles => _particles;

    /// <summary>
    /// Does ahead what the first frame would otherwise wait for: compiles the shader programs the passes compile at
    /// their first drawing (the software OpenGL compiles each with LLVM), then has the driver make what the first
    /// drawing of the UI and of particles makes. One piece after another until <paramref name="enough"/> says so: the window's thread does it
    /// while the main thread still builds the scene, and stops when the main thread wants the window. What is left
    /// is done at the first drawing, as without it.
    /// </summary>
    public void Prepare(Func<bool> enough)
    {
        Action[] steps = [_grids.CompileShaders, _particles.CompileShaders, _ui.CompileShaders, _ui.WarmUp, _particles.WarmUp];
        foreach (var step in steps)
        {
            if (enough())
            {
                return;
            }

            step();
        }
    }

    /// <summary>
    /// Starts the next frame's clear before the game updates it, in the colour of the last frame's first clear,
    /// so that a software OpenGL fills the window on its own threads meanwhile. <see cref="Draw"/> clears again
    /// only when its frame needs another colour or the window's size changed; without this call it clears as usual.
    /// What the call costs this thread is owed by every frame wherever it falls: under Xvfb the software OpenGL asks
    /// the X server for the window's size at the first drawing call after each swap (a round trip, slow when the
    /// machine is busy), and the flush wakes each of its raster threads.
    /// </summary>
    public void ClearAhead()
    {
        _clearAhead = null;
        if (_lastClear is not { } last || last.Width != Raylib.GetRenderWidth() || last.Height != Raylib.GetRenderHeight())
        {
            return;
        }

        Rlgl.ClearColor(last.Color.R, last.Color.G, last.Color.B, last.Color.A);
        Rlgl.ClearScreenBuffers();
        GlCalls.Submit();
        _clearAhead = last;
    }

    public void Draw(GameHost host)
    {
        _profile?.BeginFrame();
        var visibility = host.FindSystem<VisibilitySystem>();
        var cameras = visibility?.CamerasByDepth;
        if (visibility is null || cameras is null || cameras.Count == 0)
        {
            ClearWindow(NoCameraColor);
        }
        else
        {
            DrawCameras(host, visibility, cameras);
        }

        if (_profile?.Skips(RenderPass.Ui) != true)
        {
            _profile?.Begin(RenderPass.Ui);
            _ui.Draw(host);
            _profile?.End(RenderPass.Ui);
        }

        _profile?.EndFrame();
        _meshes.EndFrame();
        _meshPass.EndFrame();
    }

    /// <summary>
    /// The first drawn camera's clear goes to the driver before anything else is worked out, so that a software
    /// OpenGL fills the window while this thread lays out the fog and sorts the meshes.
    /// </summary>
    private void DrawCameras(GameHost host, VisibilitySystem visibility, IReadOnlyList<Camera> cameras)
    {
        var first = -1;
        for (var i = 0; i < cameras.Count && first < 0; i++)
        {
            first = Drawn(cameras[i]) ? i : -1;
        }

        if (first < 0)
        {
            ClearWindow(NoCameraColor);
            return;
        }

        _profile?.Begin(RenderPass.Clear);
        var depthCleared = Clear(cameras[first], first: true, testsDepth: true);
        _profile?.End(RenderPass.Clear);
        GlCalls.Submit();
        _grids.Update(visibility);
        var effects = host.FindSystem<ParticleSystemUpdater>()?.Effects;
        DrawCamera(cameras[first], visibility, effects, first: true, depthCleared);
        for (var i = first + 1; i < cameras.Count; i++)
        {
            if (Drawn(cameras[i]))
            {
                DrawCamera(cameras[i], visibility, effects, first: false, depthCleared: null);
            }
        }
    }

    private static bool Drawn(Camera camera) => !camera.IsDestroyed && camera.isActiveAndEnabled;

    public void Dispose()
    {
        _profile?.Report(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _meshPass.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
        _grids.Dispose();
        _particles.Dispose();
        _ui.Dispose();
    }

    /// <summary>
    /// Clears what the camera's flags ask for; true when the depth buffer is clear afterwards, as far as this
    /// camera's drawing goes: a later camera's depth clear is left out when nothing it draws tests depth
    /// (<paramref name="testsDepth"/> false), which spares a software OpenGL a pass over the whole window.
    /// </summary>
    private bool Clear(Camera camera, bool first, bool testsDepth)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var color = GlSpace.Color(camera.backgroundColor with { a = 1f });
                if (first)
                {
                    ClearWindow(color);
                }
                else
                {
                    Raylib.ClearBackground(color);
                }

                return true;
            case CameraClearFlags.DepthOnly:
                if (first)
                {
                    ClearWindow(NoCameraColor);
                }
                else if (testsDepth)
                {
                    DepthClear.Run();
                }

                return true;
            default:
                if (first)
                {
                    ClearWindow(NoCameraColor);
                }

                return first;
        }
    }

    /// <summary>The frame's first clear, of colour and depth; left out when the clear started ahead was the same.</summary>
    private void ClearWindow(Raylib_cs.Color color)
    {
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var done = _clearAhead is { } ahead && ahead.Width == width && ahead.Height == height && GlSpace.Same(ahead.Color, color);
        _clearAhead = null;
        _lastClear = (color, width, height);
        if (!done)
        {
            Raylib.ClearBackground(color);
        }
    }

    // depthCleared: whether the depth buffer is clear for this camera when it has been cleared already, else null.
    private void DrawCamera(Camera camera, VisibilitySystem visibility, IReadOnlyList<ParticleEffect>? effects, bool first, bool? depthCleared)
    {
        var renderers = visibility.Renderers;
        _meshPass.Collect(camera, visibility);
        if (depthCleared is not { } cleared)
        {
            // Opaque meshes, particles and trails test depth; alpha-blended meshes on a clear depth buffer do not.
            var testsDepth = _meshPass.HasOpaque || ParticlePass.AnyVisible(camera, effects) || TrailPass.AnyVisible(camera, renderers);
            _profile?.Begin(RenderPass.Clear);
            cleared = Clear(camera, first, testsDepth);
            _profile?.End(RenderPass.Clear);
        }

        var near = Math.Max(camera.nearClipPlane, 1e-4f);
        Rlgl.SetClipPlanes(near, Math.Max(camera.farClipPlane, near + 1e-3f));
        Raylib.BeginMode3D(GlSpace.Camera(camera));
        if (Runs(RenderPass.Opaque))
        {
            _meshPass.DrawOpaque();
            _profile?.End(RenderPass.Opaque);
            if (_meshPass.HasOpaque)
            {
                GlCalls.Submit();
            }
        }

        // The first camera's blended meshes are the see-through trees; a later camera's are its overlay (the fog).
        var blended = first ? RenderPass.Blended : RenderPass.Overlay;
        if (Runs(blended))
        {
            _meshPass.DrawTransparent(cleared);
            _profile?.End(blended);
            if (!first)
            {
                GlCalls.Submit();
            }
        }

        if (effects is not null && Runs(RenderPass.Particles))
        {
            _particles.Draw(camera, effects);
            _profile?.End(RenderPass.Particles);
        }

        if (Runs(RenderPass.Trails))
        {
            TrailPass.Draw(camera, renderers);
            _profile?.End(RenderPass.Trails);
        }

        Raylib.EndMode3D();
    }

    /// <summary>Whether a pass is drawn (the developer profile can leave it out); starts its profile.</summary>
    private bool Runs(RenderPass pass)
    {
        if (_profile is null)
        {
            return true;
        }

        if (_profile.Skips(pass))
        {
            return false;
        }

        _profile.Begin(pass);
        return true;
    }
}
