using System.Numerics;
using Material = Lumberlight.Engine.Rendering.Material;
using Mesh = Lumberlight.Engine.Rendering.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// The opaque objects of one camera that share a mesh and a material, drawn one after another (the order of the
/// frame's opaque drawing: batch by batch, each in the order its objects were found).
/// </summary>
internal sealed class MeshBatch(Mesh mesh, Material material)
{
    private Matrix4x4[] _worlds = new Matrix4x4[8];

    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    public int Count { get; private set; }

    public int LastUsedFrame { get; set; }

    /// <summary>The objects' row-vector matrices into OpenGL's world (<see cref="GlSpace.Mirror"/> applied).</summary>
    public ReadOnlySpan<Matrix4x4> Worlds => _worlds.AsSpan(0, Count);

    public void Add(in Matrix4x4 world)
    {
        if (Count == _worlds.Length)
        {
            Array.Resize(ref _worlds, Count * 2);
        }

        _worlds[Count++] = world;
    }

    public void Clear() => Count = 0;
}
