using System.Numerics;
using System.Runtime.InteropServices;
using Lumberlight.Engine;
using Lumberlight.Engine.Rendering;
using Raylib_cs;
using Mesh = Lumberlight.Engine.Rendering.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// A camera's opaque meshes in one vertex buffer, already in world space, drawn with one call (one per 65,536
/// vertices): a software OpenGL pays for each draw call with set-up on this thread and a change of state in
/// every screen tile the call touches, more than the few hundred vertices of a tree or a torch cost it. An
/// object's vertices are written again only when its mesh, matrix or colour changed, and only the changed range
/// goes up; most objects never move. A mesh much larger than the view (the ground) is sent in pieces: only the
/// pieces in view, since every triangle sent costs vertex shading and set-up on this thread even where it is off
/// screen.
/// </summary>
internal sealed unsafe class OpaqueBuffer : IDisposable
{
    private const int MaxChunkVertices = ushort.MaxValue + 1;
    // A mesh wider than two pieces is cut into pieces of about this size (metres), at most 8 × 8 of them.
    private const float PieceSize = 8f;
    private const int MaxPiecesPerSide = 8;
    private const int UnusedFramesBeforeFree = 600;

    private readonly Dictionary<Mesh, MeshCopy> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = [];
    private readonly List<Chunk> _chunks = [];
    private Item[] _items = new Item[64];
    // What the buffers hold, item by item, as last written.
    private Item[] _written = [];
    private int _writtenCount;
    private int _count;
    private int _vertexCount;
    private int _indexCount;
    private Vertex[] _vertices = new Vertex[1024];
    private ushort[] _indices = new ushort[2048];
    private int _vertexCapacity;
    private int _indexCapacity;
    private uint _vao;
    private uint _vertexBuffer;
    private uint _indexBuffer;
    private int _frame;
    // The first vertex the VAO's inputs point at; -1 before they are set.
    private int _pointedAt = -1;
    private Frustum _frustum;

    /// <summary>Draw calls the frame's objects take: one per 65,536 vertices.</summary>
    public int DrawCalls => _chunks.Count;

    /// <summary>
    /// The frame's first object: the buffer is refilled object by object in drawing order; pieces of large meshes
    /// outside <paramref name="frustum"/> (in the engine's world) are left out.
    /// </summary>
    public void Begin(in Frustum frustum)
    {
        _frustum = frustum;
        _count = 0;
        _vertexCount = 0;
        _indexCount = 0;
        _chunks.Clear();
    }

    /// <summary>
    /// Adds one object: <paramref name="world"/> is its row-vector matrix into OpenGL's world
    /// (<see cref="GlSpace.Mirror"/> applied), <paramref name="tint"/> its material colour (0..1 per channel).
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 world, Vector4 tint, bool lit)
    {
        var copy = CopyOf(mesh);
        if (copy is null)
        {
            return;
        }

        var vertices = mesh.vertexCount;
        if (_chunks.Count == 0 || _vertexCount - _chunks[^1].FirstVertex + vertices > MaxChunkVertices)
        {
            _chunks.Add(new Chunk(_vertexCount, _indexCount));
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }

        var pieces = ulong.MaxValue;
        var indices = copy.Indices.Length;
        if (copy.Pieces is { } all)
        {
            pieces = 0;
            indices = 0;
            var toEngine = world * GlSpace.Mirror;
            for (var p = 0; p < all.Length; p++)
            {
                if (_frustum.Intersects(all[p].Bounds.Transformed(toEngine)))
                {
                    pieces |= 1UL << p;
                    indices += all[p].IndexCount;
                }
            }
        }

        _items[_count++] = new Item(mesh, copy.Geometry, copy.Colors, world, tint, lit, _vertexCount, _indexCount, _chunks[^1].FirstVertex, pieces);
        _vertexCount += vertices;
        _indexCount += indices;
    }

    /// <summary>
    /// Draws the frame's objects with <paramref name="shader"/>, whose material colour input is at
    /// <paramref name="tintLocation"/> (see <see cref="MeshShaders.World"/>; inside 3D mode).
    /// </summary>
    public void Draw(Shader shader, int tintLocation)
    {
        if (_count == 0)
        {
            return;
        }

        Write(out var firstVertex, out var endVertex, out var firstIndex, out var endIndex);
        Upload(firstVertex, endVertex, firstIndex, endIndex);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], GlSpace.CurrentMvp());
        Rlgl.EnableVertexArray(_vao);
        for (var c = 0; c < _chunks.Count; c++)
        {
            var chunk = _chunks[c];
            var endOfChunk = c + 1 < _chunks.Count ? _chunks[c + 1].FirstIndex : _indexCount;
            if (chunk.FirstVertex != _pointedAt)
            {
                Point(shader, tintLocation, chunk.FirstVertex);
            }

            Rlgl.DrawVertexArrayElements(chunk.FirstIndex, endOfChunk - chunk.FirstIndex, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>Once per frame: frees the copies of meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (mesh, copy) in _copies)
        {
            if (_frame - copy.LastUsedFrame > UnusedFramesBeforeFree)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            _copies.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vertexBuffer);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
            _vao = 0;
            _vertexBuffer = 0;
            _indexBuffer = 0;
        }

        _vertexCapacity = 0;
        _indexCapacity = 0;
        _writtenCount = 0;
        _pointedAt = -1;
    }

    /// <summary>The mesh's colours and indices as the GPU takes them, brought up to date; null when it draws nothing.</summary>
    private MeshCopy? CopyOf(Mesh mesh)
    {
        if (!_copies.TryGetValue(mesh, out var copy))
        {
            copy = new MeshCopy();
            _copies.Add(mesh, copy);
        }

        if (copy.LastUsedFrame != _frame)
        {
            copy.Sync(mesh);
            copy.LastUsedFrame = _frame;
        }

        return copy.Drawable ? copy : null;
    }

    /// <summary>Writes the vertices and indices of the objects that differ from what the buffers hold.</summary>
    private void Write(out int firstVertex, out int endVertex, out int firstIndex, out int endIndex)
    {
        if (_vertices.Length < _vertexCount)
        {
            Array.Resize(ref _vertices, Math.Max(_vertexCount, _vertices.Length * 2));
        }

        if (_indices.Length < _indexCount)
        {
            Array.Resize(ref _indices, Math.Max(_indexCount, _indices.Length * 2));
        }

        if (_written.Length < _items.Length)
        {
            Array.Resize(ref _written, _items.Length);
        }

        firstVertex = int.MaxValue;
        endVertex = 0;
        firstIndex = int.MaxValue;
        endIndex = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            var kept = i < _writtenCount ? _written[i] : default;
            var sameShape = kept.Mesh == item.Mesh && kept.Geometry == item.Geometry && kept.FirstVertex == item.FirstVertex;
            if (!sameShape || kept.Colors != item.Colors || kept.Tint != item.Tint || kept.Lit != item.Lit || kept.World != item.World)
            {
                WriteVertices(item);
                firstVertex = Math.Min(firstVertex, item.FirstVertex);
                endVertex = Math.Max(endVertex, item.FirstVertex + item.Mesh.vertexCount);
            }

            if (!sameShape || kept.FirstIndex != item.FirstIndex || kept.ChunkVertex != item.ChunkVertex || kept.Pieces != item.Pieces)
            {
                var end = WriteIndices(item);
                firstIndex = Math.Min(firstIndex, item.FirstIndex);
                endIndex = Math.Max(endIndex, end);
            }

            _written[i] = item;
        }

        _writtenCount = _count;
    }

    /// <summary>Writes the object's indices (of its pieces in view); returns the end of what it wrote.</summary>
    private int WriteIndices(in Item item)
    {
        var copy = _copies[item.Mesh];
        var offset = item.FirstVertex - item.ChunkVertex;
        var at = item.FirstIndex;
        if (copy.Pieces is not { } pieces)
        {
            Offset(copy.Indices, _indices.AsSpan(at, copy.Indices.Length), offset);
            return at + copy.Indices.Length;
        }

        for (var p = 0; p < pieces.Length; p++)
        {
            if ((item.Pieces & (1UL << p)) != 0)
            {
                var piece = pieces[p];
                Offset(copy.Indices.AsSpan(piece.FirstIndex, piece.IndexCount), _indices.AsSpan(at, piece.IndexCount), offset);
                at += piece.IndexCount;
            }
        }

        return at;
    }

    private static void Offset(ReadOnlySpan<ushort> source, Span<ushort> target, int offset)
    {
        for (var k = 0; k < source.Length; k++)
        {
            target[k] = (ushort)(source[k] + offset);
        }
    }

    private void WriteVertices(in Item item)
    {
        var mesh = item.Mesh;
        var positions = mesh.vertices;
        var normals = mesh.normals;
        var colors = _copies[mesh].ColorBytes;
        var world = item.World;
        // The normals' matrix: the inverse transpose, so that a squashed object still faces the right way.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var lit = item.Lit ? 1f : 0f;
        var target = _vertices.AsSpan(item.FirstVertex, positions.Length);
        for (var k = 0; k < target.Length; k++)
        {
            ref var v = ref target[k];
            v.Position = Vector3.Transform(positions[k], world);
            v.Normal = new Vector4(Vector3.TransformNormal(normals[k], normalMatrix), lit);
            v.Color = MemoryMarshal.Read<uint>(colors.AsSpan(k * 4, 4));
            v.Tint = item.Tint;
        }
    }

    /// <summary>Sends the changed ranges, or everything into new buffers when they grew.</summary>
    private void Upload(int firstVertex, int endVertex, int firstIndex, int endIndex)
    {
        if (_vertexCount > _vertexCapacity || _indexCount > _indexCapacity)
        {
            Dispose();
            _vertexCapacity = _vertices.Length;
            _indexCapacity = _indices.Length;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            fixed (Vertex* v = _vertices)
            {
                _vertexBuffer = Rlgl.LoadVertexBuffer(v, _vertexCapacity * sizeof(Vertex), true);
            }

            fixed (ushort* i = _indices)
            {
                _indexBuffer = Rlgl.LoadVertexBufferElement(i, _indexCapacity * sizeof(ushort), true);
            }

            Rlgl.DisableVertexArray();
            _writtenCount = _count;
            return;
        }

        Rlgl.EnableVertexArray(_vao);
        if (endVertex > firstVertex)
        {
            fixed (Vertex* v = &_vertices[firstVertex])
            {
                Rlgl.UpdateVertexBuffer(_vertexBuffer, v, (endVertex - firstVertex) * sizeof(Vertex), firstVertex * sizeof(Vertex));
            }
        }

        if (endIndex > firstIndex)
        {
            fixed (ushort* i = &_indices[firstIndex])
            {
                Rlgl.UpdateVertexBufferElements(_indexBuffer, i, (endIndex - firstIndex) * sizeof(ushort), firstIndex * sizeof(ushort));
            }
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Points the shader's inputs at the vertices from <paramref name="firstVertex"/> on (its VAO bound).</summary>
    private void Point(Shader shader, int tintLocation, int firstVertex)
    {
        _pointedAt = firstVertex;
        Rlgl.EnableVertexBuffer(_vertexBuffer);
        var at = firstVertex * sizeof(Vertex);
        Attribute(shader.Locs[(int)ShaderLocationIndex.VertexPosition], 3, GlCalls.FloatType, false, at);
        Attribute(shader.Locs[(int)ShaderLocationIndex.VertexNormal], 4, GlCalls.FloatType, false, at + 12);
        Attribute(shader.Locs[(int)ShaderLocationIndex.VertexColor], 4, GlCalls.UnsignedByteType, true, at + 28);
        Attribute(tintLocation, 4, GlCalls.FloatType, false, at + 32);
        Rlgl.DisableVertexBuffer();
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(Vertex), offset);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        // xyz the world normal, w 1 when the object is lit by the moon.
        public Vector4 Normal;
        public uint Color;
        public Vector4 Tint;
    }

    private readonly record struct Chunk(int FirstVertex, int FirstIndex);

    // Pieces: a bit for each of the mesh's pieces in view (all bits for a mesh sent whole).
    private readonly record struct Item(
        Mesh Mesh, uint Geometry, uint Colors, Matrix4x4 World, Vector4 Tint, bool Lit, int FirstVertex, int FirstIndex, int ChunkVertex, ulong Pieces);

    /// <summary>A run of a large mesh's triangles (in <see cref="MeshCopy.Indices"/>) and the box round them, in the mesh's space.</summary>
    private readonly record struct Piece(int FirstIndex, int IndexCount, Bounds Bounds);

    /// <summary>
    /// A mesh's colours as 8-bit RGBA and its indices as 16-bit values, as of its versions; a large mesh's
    /// triangles sorted into pieces.
    /// </summary>
    private sealed class MeshCopy
    {
        public byte[] ColorBytes = [];
        public ushort[] Indices = [];
        public Piece[]? Pieces;
        public uint Geometry;
        public uint Colors;
        public bool Drawable;
        public int LastUsedFrame = -1;
        private bool _synced;

        public void Sync(Mesh mesh)
        {
            if (!_synced || mesh.GeometryVersion != Geometry)
            {
                _synced = true;
                Geometry = mesh.GeometryVersion;
                var count = mesh.vertexCount;
                Drawable = count > 0 && mesh.indexCount > 0 && count <= MaxChunkVertices;
                if (!Drawable)
                {
                    if (count > MaxChunkVertices)
                    {
                        Lumberlight.Engine.Log.Warning($"Mesh {mesh.name} has {count} vertices, more than 16-bit indices reach; it is not drawn.");
                    }

                    Indices = [];
                    Pieces = null;
                    return;
                }

                Indices = new ushort[mesh.indexCount];
                mesh.CopyIndices16(Indices);
                Pieces = Cut(mesh, Indices);
                ColorBytes = new byte[count * 4];
                Colors = mesh.ColorsVersion - 1;
            }

            if (Drawable && mesh.ColorsVersion != Colors)
            {
                mesh.CopyColorsRgba32(ColorBytes);
                Colors = mesh.ColorsVersion;
            }
        }

        /// <summary>
        /// Sorts the triangles of a mesh wider than two pieces into a grid of pieces across x and z (by their
        /// centres); null for a smaller mesh. The order of the triangles changes only between pieces: a flat
        /// ground, which never covers itself, looks the same in any order.
        /// </summary>
        private static Piece[]? Cut(Mesh mesh, ushort[] indices)
        {
            var size = mesh.bounds.size;
            if (size.X <= 2f * PieceSize && size.Z <= 2f * PieceSize)
            {
                return null;
            }

            var across = Math.Clamp((int)MathF.Ceiling(size.X / PieceSize), 1, MaxPiecesPerSide);
            var deep = Math.Clamp((int)MathF.Ceiling(size.Z / PieceSize), 1, MaxPiecesPerSide);
            var min = mesh.bounds.min;
            var vertices = mesh.vertices;
            var triangles = indices.Length / 3;
            var pieceOf = new int[triangles];
            var counts = new int[across * deep];
            for (var t = 0; t < triangles; t++)
            {
                var centre = (vertices[indices[t * 3]] + vertices[indices[(t * 3) + 1]] + vertices[indices[(t * 3) + 2]]) / 3f;
                var x = Math.Clamp((int)((centre.X - min.X) / size.X * across), 0, across - 1);
                var z = Math.Clamp((int)((centre.Z - min.Z) / size.Z * deep), 0, deep - 1);
                pieceOf[t] = (z * across) + x;
                counts[pieceOf[t]]++;
            }

            var starts = new int[counts.Length];
            for (var p = 1; p < counts.Length; p++)
            {
                starts[p] = starts[p - 1] + (counts[p - 1] * 3);
            }

            var sorted = new ushort[indices.Length];
            var next = (int[])starts.Clone();
            var boxes = new Bounds?[counts.Length];
            for (var t = 0; t < triangles; t++)
            {
                var p = pieceOf[t];
                for (var k = 0; k < 3; k++)
                {
                    var index = indices[(t * 3) + k];
                    sorted[next[p]++] = index;
                    var v = vertices[index];
                    boxes[p] = boxes[p] is { } box ? box.Encapsulate(v) : new Bounds(v, Vector3.Zero);
                }
            }

            sorted.CopyTo(indices, 0);
            var pieces = new List<Piece>();
            for (var p = 0; p < counts.Length; p++)
            {
                if (counts[p] > 0)
                {
                    pieces.Add(new Piece(starts[p], counts[p] * 3, boxes[p]!.Value));
                }
            }

            return [.. pieces];
        }
    }
}
