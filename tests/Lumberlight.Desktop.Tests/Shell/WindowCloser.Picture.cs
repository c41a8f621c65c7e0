using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Tests.Shell;

internal static unsafe partial class WindowCloser
{
    private const ulong AllPlanes = ulong.MaxValue;
    private const int ZPixmap = 2;

    /// <summary>
    /// The pixel at (x, y) of the window titled <paramref name="title"/> as the screen shows it (0xRRGGBB), read
    /// through a connection of its own; null when no such window is found.
    /// </summary>
    public static uint? ShownPixel(string title, int x, int y)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            var found = new List<IntPtr>();
            Find(display, XDefaultRootWindow(display), title, found);
            if (found.Count == 0)
            {
                return null;
            }

            var image = XGetImage(display, found[0], x, y, 1, 1, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero)
            {
                return null;
            }

            var pixel = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
            _ = XDestroyImage(image);
            return pixel;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);
}
