using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Desktop.Platform;
using Lumberlight.Desktop.Rendering;
using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>
/// The window's thread makes the renderer and compiles its shader programs before it hands the window's OpenGL
/// context to the main thread: what it made there must draw on the main thread as a renderer made there would, and
/// a failure there must reach the main thread.
/// </summary>
public sealed class WindowOpeningTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 180;

    private readonly GameHost _host = new(new GameHostOptions { Seed = 5, ScreenWidth = Width, ScreenHeight = Height });

    public void Dispose() => _host.Dispose();

    [DisplayFact]
    public void The_renderer_prepared_on_the_windows_thread_or_partly_draws_a_level_as_one_made_on_the_main_thread_does()
    {
        using var display = DisplayProbe.HoldDisplay();
        var opening = WindowOpening.Begin(Width, Height, static () => { });

        // The main thread wants the window only once its thread has prepared the renderer all the way.
        Assert.True(SpinWait.SpinUntil(() => opening.HasEnded, TimeSpan.FromSeconds(60)));
        Assert.True(opening.Finish());
        try
        {
            using var ahead = opening.TakeRenderer();
            using var partly = new FrameRenderer();
            var steps = 0;
            partly.Prepare(() => ++steps > 2);
            using var here = new FrameRenderer();
            Assert.True(StartupScene.Build(LevelCatalog.Shipped()));
            _host.RunFrames(3);

            Color[] first = [], second = [], third = [];
            _host.RunFrame(1f / 60f, () =>
            {
                first = Picture(ahead);
                second = Picture(partly);
                third = Picture(here);
            });

            // A level has its ground, trees, fog and HUD: far more than one colour.
            Assert.True(third.Distinct().Count() > 20, "the level drew nearly nothing");
            Assert.Equal(third, first);
            Assert.Equal(third, second);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [DisplayFact]
    public void A_renderer_that_fails_on_the_windows_thread_throws_on_the_thread_that_takes_it()
    {
        using var display = DisplayProbe.HoldDisplay();
        var opening = WindowOpening.Begin(Width, Height, static () => { }, static () => throw new InvalidOperationException("no renderer here"));
        Assert.True(opening.Finish());
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => opening.TakeRenderer());
            Assert.Equal("no renderer here", e.Message);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private unsafe Color[] Picture(FrameRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(_host);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var colors = Raylib.LoadImageColors(image);
        var pixels = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }
}
