using System.Numerics;
using Raylib_cs;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// The window's size in the units the UI and the mouse use, and in framebuffer pixels. On a high-density
/// screen a unit is several pixels. raylib's own bookkeeping of that goes wrong once the window is resized
/// (it then reports the screen size in pixels and keeps the old scale), so the shell works it out here from
/// the framebuffer and the screen's DPI scale, and sets the mouse and UI scale itself every frame.
/// </summary>
internal static class WindowSize
{
    /// <summary>
    /// raylib drawing units (window coordinates) per UI unit: the DPI scale, except on macOS where raylib
    /// already draws and reports the mouse in points.
    /// </summary>
    public static Vector2 DrawScale()
    {
        if (OperatingSystem.IsMacOS())
        {
            return Vector2.One;
        }

        var scale = Raylib.GetWindowScaleDPI();
        return new Vector2(scale.X > 0f ? scale.X : 1f, scale.Y > 0f ? scale.Y : 1f);
    }

    /// <summary>The size the UI is laid out for (host.ScreenWidth/Height).</summary>
    public static (int Width, int Height) Units()
    {
        var scale = DrawScale();
        return (Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() / scale.X)), Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() / scale.Y)));
    }

    /// <summary>The framebuffer's size, what a screenshot holds.</summary>
    public static (int Width, int Height) Pixels()
    {
        if (OperatingSystem.IsMacOS())
        {
            var dpi = Raylib.GetWindowScaleDPI();
            return ((int)(Raylib.GetRenderWidth() * dpi.X), (int)(Raylib.GetRenderHeight() * dpi.Y));
        }

        return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }
}
