using System.Numerics;
using EngineMesh = Lumberlight.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>An engine mesh uploaded to the GPU once; later colour changes go up with a buffer update.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    // raylib's vertex buffer slot of the colours.
    private const int ColorBuffer = 3;

    private RlMesh _mesh;
    private uint _geometryVersion;
    private uint _colorsVersion;
    private byte[] _colorBytes = [];

    public GpuMesh(EngineMesh source)
    {
        Source = source;
        Upload();
    }

    public EngineMesh Source { get; }

    /// <summary>False when the mesh has nothing to draw or too many vertices for 16-bit indices.</summary>
    public bool IsDrawable { get; private set; }

    /// <summary>The uploaded mesh itself (drawing a copy taken before the upload draws nothing).</summary>
    public ref RlMesh Mesh => ref _mesh;

    public int LastUsedFrame { get; set; }

    /// <summary>Brings the GPU copy up to date with the engine mesh: everything again, or just the colours.</summary>
    public void Sync()
    {
        if (Source.GeometryVersion != _geometryVersion)
        {
            Release();
            Upload();
        }
        else if (Source.ColorsVersion != _colorsVersion && IsDrawable)
        {
            Source.CopyColorsRgba32(_colorBytes);
            Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, ColorBuffer, (ReadOnlySpan<byte>)_colorBytes, 0);
            _colorsVersion = Source.ColorsVersion;
        }
    }

    public void Dispose() => Release();

    private void Upload()
    {
        var source = Source;
        _geometryVersion = source.GeometryVersion;
        _colorsVersion = source.ColorsVersion;
        var vertexCount = source.vertexCount;
        IsDrawable = vertexCount > 0 && source.indexCount > 0 && vertexCount <= ushort.MaxValue + 1;
        if (!IsDrawable)
        {
            if (vertexCount > ushort.MaxValue + 1)
            {
                Lumberlight.Engine.Log.Warning($"Mesh {source.name} has {vertexCount} vertices, more than 16-bit indices reach; it is not drawn.");
            }

            return;
        }

        _mesh = new RlMesh(vertexCount, source.indexCount / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        source.vertices.AsSpan().CopyTo(_mesh.VerticesAs<Vector3>());
        source.normals.AsSpan().CopyTo(_mesh.NormalsAs<Vector3>());
        if (_colorBytes.Length != vertexCount * 4)
        {
            _colorBytes = new byte[vertexCount * 4];
        }

        source.CopyColorsRgba32(_colorBytes);
        _colorBytes.CopyTo(_mesh.ColorsAs<byte>());
        source.CopyIndices16(_mesh.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref _mesh, true);
    }

    private void Release()
    {
        if (IsDrawable)
        {
            Raylib_cs.Raylib.UnloadMesh(_mesh);
            _mesh = default;
            IsDrawable = false;
        }
    }
}
