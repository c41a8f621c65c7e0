using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Vertices (laid out as <see cref="GridQuads.Vertex"/>) written on this side and the vertex buffer they are sent
/// to, which grows when they no longer fit and is otherwise rewritten in place.
/// </summary>
internal sealed unsafe class VertexStore : IDisposable
{
    private GridQuads.Vertex[] _vertices = new GridQuads.Vertex[64];
    private int _count;
    private int _capacity;
    private uint _array;
    private uint _buffer;

    public int Count => _count;

    /// <summary>The vertex array to draw from; 0 before the first upload.</summary>
    public uint Array => _array;

    public void Clear() => _count = 0;

    /// <summary>Room for <paramref name="count"/> more vertices, counted as written.</summary>
    public Span<GridQuads.Vertex> Append(int count)
    {
        if (_count + count > _vertices.Length)
        {
            System.Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + count));
        }

        var span = _vertices.AsSpan(_count, count);
        _count += count;
        return span;
    }

    /// <summary>Sends the written vertices to the GPU, making the buffer bigger when they no longer fit.</summary>
    public void Upload()
    {
        if (_count == 0)
        {
            return;
        }

        fixed (GridQuads.Vertex* data = _vertices)
        {
            if (_count <= _capacity)
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, _count * sizeof(GridQuads.Vertex), 0);
                return;
            }

            Dispose();
            _capacity = _vertices.Length;
            _array = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_array);
            _buffer = Rlgl.LoadVertexBuffer(data, _capacity * sizeof(GridQuads.Vertex), true);
            Attribute(0, 3, GlCalls.FloatType, false, 0);
            Attribute(1, 2, GlCalls.FloatType, false, 12);
            Attribute(3, 4, GlCalls.UnsignedByteType, true, 20);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }
    }

    public void Dispose()
    {
        if (_array != 0)
        {
            Rlgl.UnloadVertexArray(_array);
            Rlgl.UnloadVertexBuffer(_buffer);
            _array = 0;
            _buffer = 0;
            _capacity = 0;
        }
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, sizeof(GridQuads.Vertex), offset);
        Rlgl.EnableVertexAttribute(location);
    }
}
