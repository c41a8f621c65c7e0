using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>A small raylib window for the renderer tests, open for the whole test class.</summary>
public sealed class RenderWindow : TestWindow
{
    public const int Width = 320;
    public const int Height = 180;

    private readonly Action _drawOnly;
    private GameHost? _drawing;

    public RenderWindow()
        : base(Width, Height, "Lumberlight renderer test")
    {
        _drawOnly = () =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Renderer.Draw(_drawing!);
            Raylib.EndDrawing();
            DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        };
    }

    /// <summary>Bytes allocated while <see cref="DrawFrame"/> drew (the scene's own frame not counted).</summary>
    public long DrawAllocatedBytes { get; set; }

    /// <summary>Runs and draws one frame without reading it back.</summary>
    public void DrawFrame(GameHost host)
    {
        FitScreen(host);
        _drawing = host;
        host.RunFrame(1f / 60f, _drawOnly);
    }
}
