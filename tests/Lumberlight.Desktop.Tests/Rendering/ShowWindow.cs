using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>A game-sized raylib window (1280×720) for tests that look at a level being played.</summary>
public sealed unsafe class ShowWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly FrameRenderer? _renderer;

    public ShowWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        using var display = DisplayProbe.HoldDisplay();
        if (display is null)
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Lumberlight show");
        _renderer = new FrameRenderer();
    }

    /// <summary>Runs one frame of <paramref name="host"/>, drawn, and returns the picture row by row from the top;
    /// also saved as a PNG when <paramref name="savePath"/> is given.</summary>
    public Raylib_cs.Color[] Frame(GameHost host, string? savePath = null)
    {
        var renderer = _renderer ?? throw new InvalidOperationException("No window.");
        host.ScreenWidth = Width;
        host.ScreenHeight = Height;
        Raylib_cs.Color[] pixels = [];
        host.RunFrame(1f / 60f, () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(host);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var colors = Raylib.LoadImageColors(image);
            pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            if (savePath is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(savePath))!);
                Raylib.ExportImage(image, savePath);
            }

            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        });
        return pixels;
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
