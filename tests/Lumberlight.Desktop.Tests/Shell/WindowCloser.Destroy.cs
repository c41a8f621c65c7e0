using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>Takes a window away from outside, as another program or a crashing desktop can.</summary>
internal static unsafe partial class WindowCloser
{
    /// <summary>
    /// Destroys every window titled <paramref name="title"/> (<paramref name="killClient"/>: ends the X
    /// connection of the program that owns it instead, as xkill does); false when none was found.
    /// </summary>
    public static bool Destroy(string title, bool killClient)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            var found = new List<IntPtr>();
            Find(display, XDefaultRootWindow(display), title, found);
            foreach (var window in found)
            {
                _ = killClient ? XKillClient(display, window) : XDestroyWindow(display, window);
            }

            _ = XSync(display, 0);
            return found.Count > 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, IntPtr window);

    [LibraryImport("libX11.so.6")]
    private static partial int XKillClient(IntPtr display, IntPtr resource);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);
}
