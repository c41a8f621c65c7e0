using System.Numerics;
using Lumberlight.Engine.Rendering;
using Raylib_cs;
using Material = Lumberlight.Engine.Rendering.Material;
using Mesh = Lumberlight.Engine.Rendering.Mesh;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// The opaque objects of one camera that share a mesh and a material: one instanced draw call. Their matrices
/// stay in a vertex buffer of the batch's own, sent again only when one of them changed (most objects never move).
/// </summary>
internal sealed unsafe class MeshBatch(Mesh mesh, Material material) : IDisposable
{

    private Matrix4x4[] _models = new Matrix4x4[8];
    // The matrices in the buffer, as the shader reads them (column by column), and how many.
    private Matrix4x4[] _sent = [];
    private int _sentCount;
    private int _capacity;
    private uint _buffer;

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

    /// <summary>
    /// Draws every object of the batch with <paramref name="shader"/>, whose instance matrix attribute is at its
    /// model-matrix location (inside 3D mode; raylib's batch sent first).
    /// </summary>
    public void DrawInstanced(ref Raylib_cs.Mesh gpu, Shader shader, Raylib_cs.Color color)
    {
        Send();
        Rlgl.EnableShader(shader.Id);
        var diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse >= 0)
        {
            var c = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            Rlgl.SetUniform(diffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        }

        var mvp = GlSpace.CurrentMvp();
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        var location = (uint)shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (var i = 0u; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(location + i);
            Rlgl.SetVertexAttribute(location + i, 4, GlCalls.FloatType, false, sizeof(Matrix4x4), (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(location + i, 1);
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    /// <summary>Frees the buffer (the batch is forgotten, or the renderer closes).</summary>
    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
            _capacity = 0;
            _sentCount = 0;
        }
    }

    /// <summary>Puts this frame's matrices in the buffer unless they are the ones it holds already.</summary>
    private void Send()
    {
        var same = Count == _sentCount && _buffer != 0;
        if (_sent.Length < Count)
        {
            Array.Resize(ref _sent, _models.Length);
        }

        for (var i = 0; i < Count; i++)
        {
            var columns = Matrix4x4.Transpose(_models[i]);
            if (!same || columns != _sent[i])
            {
                same = false;
                _sent[i] = columns;
            }
        }

        if (same)
        {
            return;
        }

        _sentCount = Count;
        fixed (Matrix4x4* data = _sent)
        {
            if (Count > _capacity)
            {
                Dispose();
                _sentCount = Count;
                _capacity = _sent.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _capacity * sizeof(Matrix4x4), true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, Count * sizeof(Matrix4x4), 0);
            }
        }
    }
}
