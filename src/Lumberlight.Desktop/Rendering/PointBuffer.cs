using System.Numerics;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Points kept in a vertex buffer of their own (a vertex each, laid out as <see cref="GridQuads.Vertex"/>), written
/// anew each frame and drawn with one call, each as a square of the size its shader gives it.
/// </summary>
internal sealed unsafe class PointBuffer : IDisposable
{
    private GridQuads.Vertex[] _vertices = new GridQuads.Vertex[64];
    private int _count;
    private int _capacity;
    private uint _array;
    private uint _buffer;

    public int Count => _count;

    public void Clear() => _count = 0;

    public void Add(in GridQuads.Vertex point)
    {
        if (_count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[_count++] = point;
    }

    /// <summary>Sends the written points to the GPU, making the buffer bigger when they no longer fit.</summary>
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

    /// <summary>
    /// Draws the points with the shader (inside 3D mode; raylib's batch sent first; the shader's inputs other than
    /// its matrix set), telling it the view's box on screen (x, y, width, height in pixels) in the input at
    /// <paramref name="viewLocation"/>; the sizes the shader gives points count only during this draw. OpenGL leaves
    /// out a point whose centre is outside the view, however large the point: the view is drawn as part of one
    /// <paramref name="margin"/> pixels larger on every side, so that a point whose centre is at most that far outside
    /// still shows its part inside.
    /// </summary>
    public void Draw(Shader shader, int viewLocation, int margin)
    {
        if (_count == 0 || _array == 0 || !GlCalls.CanDrawPoints)
        {
            return;
        }

        var box = stackalloc int[4];
        GlCalls.GetIntegers(GlCalls.ViewportBox, box);
        var (x, y, width, height) = (box[0], box[1], box[2], box[3]);
        margin = width > 0 && height > 0 ? Math.Max(margin, 0) : 0;
        var wider = Raymath.MatrixScale(width / (float)(width + (2 * margin)), height / (float)(height + (2 * margin)), 1f);
        var view = new Vector4(x - margin, y - margin, width + (2 * margin), height + (2 * margin));
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(GlSpace.CurrentMvp(), wider));
        Rlgl.SetUniform(viewLocation, &view, (int)ShaderUniformDataType.Vec4, 1);
        GlCalls.Enable(GlCalls.ProgramPointSize);
        Rlgl.Viewport((int)view.X, (int)view.Y, (int)view.Z, (int)view.W);
        Rlgl.EnableVertexArray(_array);
        GlCalls.DrawArrays(GlCalls.PointsMode, 0, _count);
        Rlgl.DisableVertexArray();
        Rlgl.Viewport(x, y, width, height);
        GlCalls.Disable(GlCalls.ProgramPointSize);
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

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, sizeof(GridQuads.Vertex), offset);
        Rlgl.EnableVertexAttribute(location);
    }
}
