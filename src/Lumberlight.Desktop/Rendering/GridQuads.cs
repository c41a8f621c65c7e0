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
    private readonly VertexStore _store = new();

    /// <summary>How many vertices are written (six a quad).</summary>
    public int Count => _store.Count;

    public void Clear() => _store.Clear();

    /// <summary>
    /// Adds a quad from its four corners in raylib's order (the one its batch splits into triangles 0-1-2, 0-2-3).
    /// </summary>
    public void Add(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        var v = _store.Append(6);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = a;
        v[4] = c;
        v[5] = d;
    }

    /// <summary>Sends the written vertices to the GPU, making the buffer bigger when they no longer fit.</summary>
    public void Upload() => _store.Upload();

    /// <summary>
    /// Draws vertices [first, first + count) with the shader (inside 3D mode; raylib's batch sent first), and
    /// <paramref name="texture"/> on slot 0 unless it is 0.
    /// </summary>
    public void Draw(Shader shader, uint texture, int first, int count)
    {
        if (count == 0 || _store.Array == 0)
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

        Rlgl.EnableVertexArray(_store.Array);
        Rlgl.DrawVertexArray(first, count);
        Rlgl.DisableVertexArray();
        if (texture != 0)
        {
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
    }

    public void Dispose() => _store.Dispose();

    /// <summary>A corner: position, texture coordinate, colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Vertex(Vector3 Position, Vector2 Uv, Raylib_cs.Color Color);
}
