using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Raylib_cs;
using Material = Lumberlight.Engine.Rendering.Material;
using Mesh = Lumberlight.Engine.Rendering.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Draws one camera's mesh renderers: opaque ones grouped by mesh and material into one buffer drawn with one
/// call (see <see cref="OpaqueBuffer"/>), then alpha-blended ones back to front without depth writes.
/// </summary>
internal sealed unsafe class MeshPass(GpuMeshCache meshes, MeshShaders shaders, GridAtlasSet grids) : IDisposable
{
    private static readonly Material Fallback = new("Default");

    private readonly Dictionary<(Mesh, Material), MeshBatch> _batches = [];
    private readonly List<MeshBatch> _used = [];
    private readonly List<(Mesh, Material)> _stale = [];
    private readonly List<TransparentItem> _transparent = [];
    private readonly OpaqueBuffer _opaque = new();
    private Frustum _frustum;
    private int _frame;

    public int DrawCalls { get; private set; }

    /// <summary>Whether the last <see cref="Collect"/> found opaque meshes.</summary>
    public bool HasOpaque => _used.Count > 0;

    /// <summary>
    /// Sorts the camera's visible mesh renderers into batches and the transparent list. Where the visibility test
    /// before drawing still holds for the camera, the renderers it found outside every view are passed over without
    /// a look (most of them are fog cells, which only the fog's camera draws).
    /// </summary>
    public void Collect(Camera camera, VisibilitySystem visibility)
    {
        var renderers = visibility.Renderers;
        var tested = visibility.TestedAsNow(camera);
        foreach (var batch in _used)
        {
            batch.Clear();
        }

        _used.Clear();
        _transparent.Clear();
        var frustum = Frustum.FromViewProjection(camera.viewProjectionMatrix);
        _frustum = frustum;
        var mask = camera.cullingMask;
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        for (var i = 0; i < renderers.Count; i++)
        {
            if ((tested && !visibility.MayBeSeen(i, mask))
                || renderers[i] is not MeshRenderer renderer || renderer.IsDestroyed || (mask & (1 << renderer.gameObject.layer)) == 0)
            {
                continue;
            }

            var mesh = renderer.drawnMesh;
            var material = renderer.sharedMaterial ?? Fallback;

            // A mesh the fog's atlas draws is culled with the atlas as a whole.
            if (mesh is null
                || (material.alphaBlended && grids.IsInAtlas(renderer))
                || !renderer.TryGetWorldBounds(out var box) || !frustum.Intersects(box))
            {
                continue;
            }

            if (material.alphaBlended)
            {
                _transparent.Add(new TransparentItem(mesh, material, GlSpace.Model(renderer.localToWorldMatrix), Vector3.Dot(box.center - eye, forward)));
                continue;
            }

            if (!_batches.TryGetValue((mesh, material), out var found))
            {
                found = new MeshBatch(mesh, material);
                _batches.Add((mesh, material), found);
            }

            if (found.Count == 0)
            {
                _used.Add(found);
                found.LastUsedFrame = _frame;
            }

            found.Add(renderer.localToWorldMatrix * GlSpace.Mirror);
        }

        var atlases = grids.Drawable;
        for (var i = 0; i < atlases.Count; i++)
        {
            var atlas = atlases[i];
            var box = atlas.Bounds;
            if ((mask & (1 << atlas.Layer)) != 0 && frustum.Intersects(box))
            {
                _transparent.Add(new TransparentItem(null, atlas.Material, default, Vector3.Dot(box.center - eye, forward), atlas));
            }
        }
    }

    /// <summary>
    /// The opaque meshes, with blending off: they cover what is behind them, and a software OpenGL would
    /// otherwise read and mix every pixel they write.
    /// </summary>
    public void DrawOpaque()
    {
        if (_used.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _opaque.Begin(_frustum);
        foreach (var batch in _used)
        {
            // The material colour as the GPU used to take it from a uniform: 8 bits a channel.
            var c = GlSpace.Color(batch.Material.EffectiveColor);
            var tint = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            var lit = !batch.Material.unlit;
            foreach (var world in batch.Worlds)
            {
                _opaque.Add(batch.Mesh, world, tint, lit);
            }
        }

        _opaque.Draw(shaders.World, shaders.WorldTint);
        DrawCalls += _opaque.DrawCalls;
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The alpha-blended meshes, back to front. On a depth buffer that was cleared for this camera and took no
    /// opaque mesh since (the fog camera's), a depth test passes everywhere: it is left off, which spares a
    /// software OpenGL a good part of the cost of a fog that covers the whole window.
    /// </summary>
    public void DrawTransparent(bool depthCleared)
    {
        if (_transparent.Count == 0)
        {
            return;
        }

        _transparent.Sort(BackToFront.Instance);
        Rlgl.DrawRenderBatchActive();
        var depthTest = !depthCleared || _used.Count > 0;
        if (!depthTest)
        {
            Rlgl.DisableDepthTest();
        }

        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var item in _transparent)
        {
            if (item.Atlas is not null)
            {
                item.Atlas.Draw(grids.FlatShader, grids.TexturedShader);
                DrawCalls++;
                continue;
            }

            var gpu = meshes.Get(item.Mesh!);
            if (gpu.IsDrawable)
            {
                Raylib.DrawMesh(gpu.Mesh, shaders.Get(!item.Material.unlit, GlSpace.Color(item.Material.EffectiveColor)), item.Model);
                DrawCalls++;
            }
        }

        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        if (!depthTest)
        {
            Rlgl.EnableDepthTest();
        }
    }

    /// <summary>Once per frame: forgets batches of meshes and materials that were not drawn for a while.</summary>
    public void EndFrame()
    {
        DrawCalls = 0;
        _frame++;
        _opaque.EndFrame();
        if (_frame % 300 != 0)
        {
            return;
        }

        foreach (var (key, batch) in _batches)
        {
            if (_frame - batch.LastUsedFrame > 300)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            _batches.Remove(key);
        }

        _stale.Clear();
    }

    /// <summary>Frees the opaque meshes' buffers.</summary>
    public void Dispose()
    {
        _batches.Clear();
        _used.Clear();
        _opaque.Dispose();
    }
}
