using System.Numerics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Desktop.Rendering;

/// <summary>The opaque objects of one camera that share a mesh and a material: one instanced draw call.</summary>
internal sealed class MeshBatch(Mesh mesh, Material material)
{
    private Matrix4x4[] _models = new Matrix4x4[8];

    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    public int Count { get; private set; }

    public int LastUsedFrame { get; set; }

    /// <summary>raylib model matrices (see <see cref="GlSpace.Model"/>) of this camera's objects.</summary>
    public Span<Matrix4x4> Models => _models.AsSpan(0, Count);

    public void Add(in Matrix4x4 model)
    {
        if (Count == _models.Length)
        {
            Array.Resize(ref _models, Count * 2);
        }

        _models[Count++] = model;
    }

    public void Clear() => Count = 0;
}
