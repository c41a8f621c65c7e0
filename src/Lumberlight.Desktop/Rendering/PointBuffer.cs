using System.Numerics;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Points kept in a vertex buffer of their own (a vertex each, laid out as <see cref="GridQuads.Vertex"/>), written
/// anew each frame and drawn with one call, each as a square of the size its shader gives it.
/// </summary>
internal sealed unsafe class PointBuffer : IDisposable
{
    private readonly VertexStore _store = new();

    public int Count => _store.Count;

    public void Clear() => _store.Clear();

    public void Add(in GridQuads.Vertex point) => _store.Append(1)[0] = point;

    /// <summary>Sends the written points to the GPU, making the buffer bigger when they no longer fit.</summary>
    public void Upload() => _store.Upload();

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
        if (_store.Count == 0 || _store.Array == 0 || !GlCalls.CanDrawPoints)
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
        Rlgl.EnableVertexArray(_store.Array);
        GlCalls.DrawArrays(GlCalls.PointsMode, 0, _store.Count);
        Rlgl.DisableVertexArray();
        Rlgl.Viewport(x, y, width, height);
        GlCalls.Disable(GlCalls.ProgramPointSize);
        Rlgl.DisableShader();
    }

    public void Dispose() => _store.Dispose();
}
