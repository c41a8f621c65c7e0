using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// A grid's quads kept in a vertex buffer of their own, so that a frame whose quads are the same as the last
/// one's draws them with one call instead of sending every vertex again. Written anew only when they change.
/// </summary>
internal sealed unsafe class GridQuads : IDisposable
{

    private Vertex[] _vertices = new Vertex[64];
    private int _count;
    private int _capacity;
    private uint _array;
    private uint _buffer;

    /// <summary>How many vertices are written (six a quad).</summary>
    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>
    /// Adds a quad from its four corners in raylib's order (the one its batch splits into triangles 0-1-2, 0-2-3).
    /// </summary>
    public void Add(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        if (_count + 6 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        var v = _vertices.AsSpan(_count, 6);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = a;
        v[4] = c;
        v[5] = d;
        _count += 6;
    }

    /// <summary>Sends the written vertices to the GPU, making the buffer bigger when they no longer fit.</summary>
    public void Upload()
    {
        if (_count == 0)
        {
            return;
        }

        var bytes = _count * sizeof(Vertex);
        fixed (Vertex* data = _vertices)
        {
            if (_count > _capacity)
            {
                Dispose();
                _capacity = _vertices.Length;
                _array = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(_array);
                _buffer = Rlgl.LoadVertexBuffer(data, _capacity * sizeof(Vertex), true);
                Rlgl.SetVertexAttribute(0, 3, GlCalls.FloatType, false, sizeof(Vertex), 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(1, 2, GlCalls.FloatType, false, sizeof(Vertex), 12);
                Rlgl.EnableVertexAttribute(1);
                Rlgl.SetVertexAttribute(3, 4, GlCalls.UnsignedByteType, true, sizeof(Vertex), 20);
                Rlgl.EnableVertexAttribute(3);
                Rlgl.DisableVertexArray();
                Rlgl.DisableVertexBuffer();
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
            }
        }
    }

    /// <summary>
    /// Draws vertices [first, first + count) with the shader (inside 3D mode; raylib's batch sent first), and
    /// <paramref name="texture"/> on slot 0 unless it is 0.
    /// </summary>
    public void Draw(Shader shader, uint texture, int first, int count)
    {
        if (count == 0 || _array == 0)
        {
            return;
        }

        Rlgl.EnableShader(shader.Id);
        var mvp = GlSpace.CurrentMvp();
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            var slot = 0;
            var location = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            if (location >= 0)
            {
                Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }

        Rlgl.EnableVertexArray(_array);
        Rlgl.DrawVertexArray(first, count);
        Rlgl.DisableVertexArray();
        if (texture != 0)
        {
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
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

    /// <summary>A corner: position, texture coordinate, colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Vertex(Vector3 Position, Vector2 Uv, Raylib_cs.Color Color);
}
