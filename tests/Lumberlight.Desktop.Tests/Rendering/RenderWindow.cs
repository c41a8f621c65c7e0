using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>A small raylib window for the renderer tests, open for the whole test class.</summary>
public sealed unsafe class RenderWindow : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    private readonly FrameRenderer? _renderer;
    private readonly Action _drawOnly;
    private GameHost? _drawing;

    public RenderWindow()
    {
        _drawOnly = () =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Renderer.Draw(_drawing!);
            Raylib.EndDrawing();
            DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        // Held while the window opens, so a bare X server does not reset under it.
        using var display = DisplayProbe.HoldDisplay();
        if (display is null)
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Lumberlight renderer test");
        _renderer = new FrameRenderer();
    }

    /// <summary>Bytes allocated while <see cref="DrawFrame"/> drew (the scene's own frame not counted).</summary>
    public long DrawAllocatedBytes { get; set; }

    internal FrameRenderer Renderer => _renderer ?? throw new InvalidOperationException("No window.");

    /// <summary>Runs one frame of <paramref name="host"/> and returns what it drew, row by row from the top.</summary>
    public Raylib_cs.Color[] RenderFrame(GameHost host)
    {
        host.ScreenWidth = Width;
        host.ScreenHeight = Height;
        Raylib_cs.Color[] pixels = [];
        host.RunFrame(1f / 60f, () =>
        {
            Raylib.BeginDrawing();
            Renderer.Draw(host);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var colors = Raylib.LoadImageColors(image);
            pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        });
        return pixels;
    }

    /// <summary>Runs and draws one frame without reading it back.</summary>
    public void DrawFrame(GameHost host)
    {
        host.ScreenWidth = Width;
        host.ScreenHeight = Height;
        _drawing = host;
        host.RunFrame(1f / 60f, _drawOnly);
    }

    public void Dispose()
    {
        if (_renderer is null)
        {
            return;
        }

        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
