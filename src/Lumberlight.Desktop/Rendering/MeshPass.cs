using System.Numerics;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Raylib_cs;
using Material = Lumberlight.Engine.Rendering.Material;
using Mesh = Lumberlight.Engine.Rendering.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Draws one camera's mesh renderers: opaque ones grouped by mesh and material into instanced draw calls,
/// then alpha-blended ones back to front without depth writes.
/// </summary>
internal sealed unsafe class MeshPass(GpuMeshCache meshes, MeshShaders shaders, GridAtlasSet grids) : IDisposable
{
    private static readonly Material Fallback = new("Default");

    private readonly Dictionary<(Mesh, Material), MeshBatch> _batches = [];
    private readonly List<MeshBatch> _used = [];
    private readonly List<(Mesh, Material)> _stale = [];
    private readonly List<TransparentItem> _transparent = [];
    private int _frame;

    public int DrawCalls { get; private set; }

    /// <summary>Whether the last <see cref="Collect"/> found opaque meshes.</summary>
    public bool HasOpaque => _used.Count > 0;

    /// <summary>Sorts the camera's visible mesh renderers into batches and the transparent list.</summary>
    public void Collect(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        foreach (var batch in _used)
        {
            batch.Clear();
        }

        _used.Clear();
        _transparent.Clear();
        var frustum = Frustum.FromViewProjection(camera.viewProjectionMatrix);
        var mask = camera.cullingMask;
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || renderer.IsDestroyed)
            {
                continue;
            }

            var mesh = renderer.drawnMesh;
            var material = renderer.sharedMaterial ?? Fallback;

            // A mesh the fog's atlas draws is culled with the atlas as a whole.
            if (mesh is null || (mask & (1 << renderer.gameObject.layer)) == 0
                || (material.alphaBlended && grids.IsInAtlas(renderer))
                || !renderer.TryGetWorldBounds(out var box) || !frustum.Intersects(box))
            {
                continue;
            }

            var model = GlSpace.Model(renderer.localToWorldMatrix);
            if (material.alphaBlended)
            {
                _transparent.Add(new TransparentItem(mesh, material, model, Vector3.Dot(box.center - eye, forward)));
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

            found.Add(model);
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var batch in _used)
        {
            var gpu = meshes.Get(batch.Mesh);
            if (!gpu.IsDrawable)
            {
                continue;
            }

            var lit = !batch.Material.unlit;
            var color = GlSpace.Color(batch.Material.EffectiveColor);
            if (batch.Count == 1)
            {
                Raylib.DrawMesh(gpu.Mesh, shaders.Get(lit, instanced: false, color), batch.Models[0]);
            }
            else
            {
                var material = shaders.Get(lit, instanced: true, color);
                batch.DrawInstanced(ref gpu.Mesh, material.Shader, color);
            }

            DrawCalls++;
        }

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
                Raylib.DrawMesh(gpu.Mesh, shaders.Get(!item.Material.unlit, instanced: false, GlSpace.Color(item.Material.EffectiveColor)), item.Model);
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
            _batches.Remove(key, out var batch);
            batch!.Dispose();
        }

        _stale.Clear();
    }

    /// <summary>Frees the batches' buffers.</summary>
    public void Dispose()
    {
        foreach (var batch in _batches.Values)
        {
            batch.Dispose();
        }

        _batches.Clear();
        _used.Clear();
    }
}
