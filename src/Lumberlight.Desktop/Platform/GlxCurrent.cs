using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// The calling thread's current OpenGL context under GLX, to hand from the thread that made it to another: the
/// window opens on a thread of its own while the main thread builds the scene, and the main thread draws.
/// </summary>
internal static partial class GlxCurrent
{
    /// <summary>The calling thread's context and drawables, released from it; null when it has none.</summary>
    public static Binding? Release()
    {
        try
        {
            var context = glXGetCurrentContext();
            if (context == IntPtr.Zero)
            {
                return null;
            }

            var binding = new Binding(glXGetCurrentDisplay(), glXGetCurrentDrawable(), glXGetCurrentReadDrawable(), context);
            return glXMakeContextCurrent(binding.Display, 0, 0, IntPtr.Zero) != 0 ? binding : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Makes <paramref name="binding"/> current on the calling thread; false when GLX refuses.</summary>
    public static bool Take(Binding binding) =>
        glXMakeContextCurrent(binding.Display, binding.Draw, binding.Read, binding.Context) != 0;

    public sealed record Binding(IntPtr Display, nuint Draw, nuint Read, IntPtr Context);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentContext();

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial nuint glXGetCurrentReadDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial int glXMakeContextCurrent(IntPtr display, nuint draw, nuint read, IntPtr context);
}
