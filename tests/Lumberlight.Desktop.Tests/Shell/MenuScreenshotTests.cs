using Lumberlight.Desktop.Tools;
using Raylib_cs;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The menu and the level-end windows as the player sees them, in a real window.</summary>
public sealed class MenuScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-menus-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// At 960×540 the canvas is half the reference size: the window's button (the menu's close button) lies
    /// in the middle of the lower half of the screen, in its own colour.
    /// </summary>
    [DisplayTheory]
    [InlineData("menu", 255, 158, 46)]
    [InlineData("win", 255, 158, 46)]
    [InlineData("lose", 69, 97, 148)]
    public void The_shown_screen_has_its_button_below_the_middle(string show, int r, int g, int b)
    {
        var shot = Path.Combine(_folder, show + ".png");

        var outcome = ExecutableRunner.Run(["--frames", "60", "--size", "960x540", "--show", show, "--screenshot", shot, "--data-dir", _folder]);

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.Null(PngCheck.Check(shot, 960, 540));
        var button = CountPixels(shot, 300, 330, 660, 440, c => Math.Abs(c.R - r) < 10 && Math.Abs(c.G - g) < 10 && Math.Abs(c.B - b) < 10);
        Assert.True(button > 6000, $"{button} pixels of the {show} button below the middle");
        var elsewhere = CountPixels(shot, 0, 0, 960, 200, c => Math.Abs(c.R - r) < 10 && Math.Abs(c.G - g) < 10 && Math.Abs(c.B - b) < 10);
        Assert.True(elsewhere < 500, $"{elsewhere} pixels of the button's colour in the top of the screen");
    }

    private static unsafe int CountPixels(string path, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        var image = Raylib.LoadImage(path);
        var colors = Raylib.LoadImageColors(image);
        var count = 0;
        for (var y = y0; y < Math.Min(y1, image.Height); y++)
        {
            for (var x = x0; x < Math.Min(x1, image.Width); x++)
            {
                count += match(colors[(y * image.Width) + x]) ? 1 : 0;
            }
        }

        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return count;
    }
}
