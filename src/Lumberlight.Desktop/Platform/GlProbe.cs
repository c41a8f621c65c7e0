/*
 * Problem opens its own X connection, lets Probe test GLX on it, and closes it whatever the
 * outcome. Probe goes from cheap questions to the real one: extension, version, context support,
 * frame buffer, and finally an actual 3.3 core context, returning the first obstacle as text. X
 * error handlers must be in place before it runs, as GlCheck.Start arranges, because a refused
 * context may raise an X error.
 */
using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// Finds out, before raylib tries, whether the display can give the OpenGL 3.3 core context raylib asks for:
/// without GLX, or with too old an OpenGL, raylib's window library crashes the process instead of failing.
/// The probe makes such a context through GLX and throws it away again. Linux (X11) only.
/// </summary>
internal static unsafe partial class GlProbe
{
    /// <summary>
    /// These values are passed to GLX unchanged and must match its headers. The three bits equal to
    /// 1 belong to different masks and are not interchangeable.
    /// </summary>
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    /// <summary>Null when a window can have OpenGL 3.3; otherwise why not, in a few words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 there is no display either, which DisplayProbe reports, so this is
            // not described as an OpenGL problem.
            return null;
        }

        if (display == IntPtr.Zero)
        {
            // No display at all is reported by the display probe.
            return null;
        }

        try
        {
            // The libGL imports are bound on first call, so a missing library or function surfaces
            // as an exception from here and becomes a message below.
            return Probe(display);
        }
        catch (DllNotFoundException)
        {
            return "no OpenGL library (libGL.so.1) is installed";
        }
        catch (EntryPointNotFoundException e)
        {
            return "the OpenGL library lacks " + e.Message;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static string? Probe(IntPtr display)
    {
        int errorBase, eventBase;
        if (glXQueryExtension(display, &errorBase, &eventBase) == 0)
        {
            return "the display has no GLX, the X server's OpenGL extension";
        }

        int major, minor;
        // glXChooseFBConfig needs GLX 1.3: 1.2 is turned away, while 1.4 or 2.0 passes.
        if (glXQueryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            return $"the display's GLX {major}.{minor} is older than 1.3";
        }

        var screen = XDefaultScreen(display);
        // A null string becomes an empty one and so counts as lacking the extension. This check
        // must precede the function lookup, since glXGetProcAddressARB may return a pointer even
        // for a function the display does not support.
        var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, screen)) ?? "";
        if (!extensions.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal))
        {
            return "the display's GLX cannot make OpenGL 3.3 core contexts";
        }

        // Name and value pairs, ended by a 0: renderable by X, usable for windows, RGBA and
        // double-buffered.
        var wanted = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count;
        var configs = glXChooseFBConfig(display, screen, wanted, &count);
        if (configs == null || count == 0)
        {
            return "the display offers no frame buffer for an OpenGL window";
        }

        try
        {
            // An extension function is not sure to be exported by the library, so its address is
            // asked for at run time. The cast must match the C signature exactly, as nothing
            // checks it.
            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null)
            {
                return "the display's GLX cannot make OpenGL 3.3 core contexts";
            }

            // A refusal comes back as an X error, which the game's X error handler takes (DisplayLoss).
            var attributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            // Takes the first matching configuration, shares with no other context and asks for
            // direct rendering.
            var context = create(display, configs[0], IntPtr.Zero, 1, attributes);
            // X errors arrive later than the call that caused them. Syncing waits for the server's
            // answer, so a refusal is handled here, before the connection closes.
            _ = XSync(display, 0);
            if (context == IntPtr.Zero)
            {
                return "the OpenGL driver offers a version older than 3.3";
            }

            // The context was never made current, so it can be destroyed at once and the thread's
            // OpenGL state is untouched.
            glXDestroyContext(display, context);
            return null;
        }
        finally
        {
            // The array of configurations is the caller's to free, on the failure returns as well.
            _ = XFree(configs);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, int* errorBase, int* eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, int* major, int* minor);

    /// <summary>
    /// Returned as a raw pointer because GLX owns the text; marshalling it as a string would try to
    /// free it.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
