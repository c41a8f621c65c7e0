/*
 * Talks to the X server through Xlib to act on windows owned by another X client and to change a
 * display-wide setting. Close and Resize each open a connection of their own, let Find walk the
 * window tree from the root for exact title matches, queue one request per match, flush and
 * disconnect. UseDpi works differently: the DpiScope it returns holds its connection until
 * disposal, because the changed root property has to last while other programs start. Raw pointers
 * are used throughout, so memory that Xlib hands out is released with XFree here.
 */
using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>
/// Asks an X window to close, as a window manager's close button does (WM_DELETE_WINDOW), resizes it as a
/// user dragging its border would, and makes the display look like a double-density screen.
/// </summary>
internal static unsafe partial class WindowCloser
{
    /// <summary>
    /// These three values come from the X11 protocol headers and cross into Xlib as plain numbers,
    /// so they must not be renumbered.
    /// </summary>
    private const int ClientMessage = 33;
    /// <summary>
    /// The predefined atom for the property type STRING; being predefined, it needs no XInternAtom
    /// call.
    /// </summary>
    private const long StringAtom = 31;
    private const int ReplaceMode = 0;

    /// <summary>Sends the close request to every window titled <paramref name="title"/>; false when none was found.</summary>
    public static bool Close(string title)
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            // Matches are gathered before anything is sent, so the walk over the tree is finished
            // when the first window is asked to close.
            var found = new List<IntPtr>();
            Find(display, XDefaultRootWindow(display), title, found);
            // The final 0 (onlyIfExists) has the server create the atom if no client has used the
            // name yet, so a missing name is not an error.
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // Xlib's XEvent is a union padded to 24 longs, and XSendEvent takes a pointer to the
            // whole union, so the buffer has that size although a client message fills less.
            var e = stackalloc long[24];
            foreach (var window in found)
            {
                // Slots left unset must be zero; among them is e[8], the message's timestamp,
                // where zero means CurrentTime.
                new Span<long>(e, 24).Clear();
                ((int*)e)[0] = ClientMessage;
                // The indexes follow the 64-bit layout of XClientMessageEvent: type is an int in
                // slot 0, window is slot 4 and message type slot 5. The format is an int at the
                // start of slot 6, hence int index 12, and the data begins at slot 7. With 4-byte
                // longs these offsets would be wrong.
                e[4] = (long)window;
                e[5] = (long)protocols;
                ((int*)e)[12] = 32;
                e[7] = (long)delete;
                // With an empty event mask the server delivers the event to the client that
                // created the window, whatever events that client selected.
                _ = XSendEvent(display, window, 0, 0, e);
            }

            _ = XFlush(display);
            // True says that a window was found and asked, not that it has closed; the caller has
            // to wait for that itself.
            return found.Count > 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Resizes every window titled <paramref name="title"/> to w × h pixels; false when none was found.</summary>
    public static bool Resize(string title, int width, int height)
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
                // Width and height must be positive: the casts would turn a negative number into a
                // huge one, and X rejects zero. Under a window manager this is a request that the
                // manager may adjust.
                _ = XResizeWindow(display, window, (uint)width, (uint)height);
            }

            _ = XFlush(display);
            return found.Count > 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Sets the display's Xft.dpi resource (what desktops set on high-density screens) for programs started
    /// while the result is alive; disposing it puts the old resources back.
    /// </summary>
    public static IDisposable UseDpi(int dpi) => new DpiScope(dpi);

    /// <summary>
    /// Replaces the root window's RESOURCE_MANAGER property on construction and restores it on
    /// Dispose. Dispose it once, after the programs that should see the setting have read it.
    /// </summary>
    private sealed class DpiScope : IDisposable
    {
        private readonly IntPtr _display;
        private readonly IntPtr _atom;
        /// <summary>
        /// Null means the property did not exist, so Dispose deletes it; an array, even an empty
        /// one, is written back.
        /// </summary>
        private readonly byte[]? _old;

        public DpiScope(int dpi)
        {
            // The connection stays open until Dispose: Xvfb forgets root properties when its last client leaves.
            _display = XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
            {
                throw new InvalidOperationException("No X display.");
            }

            var root = XDefaultRootWindow(_display);
            _atom = XInternAtom(_display, "RESOURCE_MANAGER", 0);
            IntPtr type;
            int format;
            ulong count, after;
            byte* data;
            // The length is counted in 32-bit units, so 1 << 20 asks for up to 4 MiB. The zeros
            // after it mean "do not delete" and "any type". A result of 0 is success, and data
            // stays null when the property is absent.
            if (XGetWindowProperty(_display, root, _atom, 0, 1 << 20, 0, 0, &type, &format, &count, &after, &data) == 0 && data != null)
            {
                // Copied into managed memory because the buffer belongs to Xlib and is freed on
                // the next line.
                _old = new ReadOnlySpan<byte>(data, (int)count).ToArray();
                _ = XFree(data);
            }

            var text = System.Text.Encoding.ASCII.GetBytes($"Xft.dpi:\t{dpi}\n");
            fixed (byte* p = text)
            {
                // Replace mode drops the whole former text, so Xft.dpi is the only resource on the
                // display until Dispose.
                _ = XChangeProperty(_display, root, _atom, (IntPtr)StringAtom, 8, ReplaceMode, p, text.Length);
            }

            _ = XFlush(_display);
        }

        public void Dispose()
        {
            var root = XDefaultRootWindow(_display);
            if (_old is null)
            {
                _ = XDeleteProperty(_display, root, _atom);
            }
            else
            {
                fixed (byte* p = _old)
                {
                    _ = XChangeProperty(_display, root, _atom, (IntPtr)StringAtom, 8, ReplaceMode, p, _old.Length);
                }
            }

            _ = XFlush(_display);
            _ = XCloseDisplay(_display);
        }
    }

    /// <summary>
    /// Goes depth first through the window and its descendants, adding matches to the caller's
    /// list. Looking at the root's direct children would not do, since window managers commonly
    /// wrap an application's window in a frame of their own.
    /// </summary>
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
        // Zero means the query failed; this branch ends here, and matches found so far are kept.
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            Find(display, children[i], title, found);
        }

        // Xlib gives a null list for a window without children.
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

    [LibraryImport("libX11.so.6")]
    private static partial int XResizeWindow(IntPtr display, IntPtr window, uint width, uint height);

    /// <summary>
    /// IntPtr and ulong stand for Xlib's unsigned long types, which match in width on 64-bit Linux.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete, IntPtr type, IntPtr* actualType, int* actualFormat, ulong* count, ulong* bytesAfter, byte** data);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, byte* data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XDeleteProperty(IntPtr display, IntPtr window, IntPtr property);
}
