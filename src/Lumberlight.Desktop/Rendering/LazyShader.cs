using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>A shader compiled the first time it is drawn with (a window and its GL context exist by then).</summary>
internal sealed class LazyShader(string vertex, string fragment) : IDisposable
{
    private Shader _shader;

    public Shader Get()
    {
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        }

        return _shader;
    }

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }
}
