using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Tests.Rendering;

/// <summary>
/// A raylib window that tests draw the game into, open for a whole test class. Without a display it stays
/// closed and <see cref="Renderer"/> says so.
/// </summary>
public abstract unsafe class TestWindow : IDisposable
{
    private readonly int _width;
    private readonly int _height;
    private readonly FrameRenderer? _renderer;

    protected TestWindow(int width, int height, string title)
    {
        _width = width;
        _height = height;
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
        Raylib.InitWindow(width, height, title);
        _renderer = new FrameRenderer();
    }

    internal FrameRenderer Renderer => _renderer ?? throw new InvalidOperationException("No window.");

    /// <summary>Runs one frame of <paramref name="host"/>, drawn, and returns the picture row by row from the top;
    /// also saved as a PNG when <paramref name="savePath"/> is given.</summary>
    public Raylib_cs.Color[] Frame(GameHost host, string? savePath = null)
    {
        var renderer = Renderer;
        FitScreen(host);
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

    /// <summary>Tells <paramref name="host"/> the window's size, as the shell does before a frame.</summary>
    protected void FitScreen(GameHost host)
    {
        host.ScreenWidth = _width;
        host.ScreenHeight = _height;
    }
}
