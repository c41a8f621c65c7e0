using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>Asks an X window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
internal static unsafe partial class WindowCloser
{
    private const int ClientMessage = 33;

    /// <summary>Sends the close request to every window titled <paramref name="title"/>; false when none was found.</summary>
    public static bool Close(string title)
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
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var e = stackalloc long[24];
            foreach (var window in found)
            {
                new Span<long>(e, 24).Clear();
                ((int*)e)[0] = ClientMessage;
                e[4] = (long)window;
                e[5] = (long)protocols;
                ((int*)e)[12] = 32;
                e[7] = (long)delete;
                _ = XSendEvent(display, window, 0, 0, e);
            }

            _ = XFlush(display);
            return found.Count > 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static void Find(IntPtr display, IntPtr window, string title, List<IntPtr> found)
    {
        sbyte* name;
        if (XFetchName(display, window, &name) != 0 && name != null)
        {
            if (new string(name) == title)
            {
                found.Add(window);
            }

            _ = XFree(name);
        }

        IntPtr root, parent;
        IntPtr* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            Find(display, children[i], title, found);
        }

        if (children != null)
        {
            _ = XFree(children);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, IntPtr window, sbyte** name);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, IntPtr* root, IntPtr* parent, IntPtr** children, uint* count);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, long* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);
}
