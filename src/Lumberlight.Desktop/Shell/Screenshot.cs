using Lumberlight.Desktop.Platform;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>Saves what has been drawn this frame as a PNG (call before EndDrawing).</summary>
internal static unsafe class Screenshot
{
    public static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // What is still in raylib's batch is not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var (width, height) = WindowSize.Pixels();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            if (Raylib.ExportImage(image, full))
            {
                Log.Info($"Screenshot saved to {full} ({image.Width}x{image.Height}).");
            }
            else
            {
                Log.Error($"The screenshot could not be written to {full}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
