using Lumberlight.Desktop.Platform;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>Saves what has been drawn this frame as a PNG (call before EndDrawing).</summary>
internal static unsafe class Screenshot
{
    /// <summary>Null when the PNG was written; otherwise what went wrong, for the closing error line.</summary>
    public static string? Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The closing line adds its own full stop.
            return $"the screenshot could not be saved to {path}: {e.Message.TrimEnd('.')}";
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
            if (Directory.Exists(full) || !Raylib.ExportImage(image, full))
            {
                return $"the screenshot could not be written to {full}";
            }

            Log.Info($"Screenshot saved to {full} ({image.Width}x{image.Height}).");
            return null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
