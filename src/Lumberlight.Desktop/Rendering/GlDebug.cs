/*
 * Looks up its OpenGL functions once, in the static constructor, which runs before the first use
 * of a static field. glFinish comes straight from the library's exports, the query functions
 * through glXGetProcAddressARB. Off Linux, or where a lookup fails, the pointers stay null, so
 * test Finish for null and CanCount for true before calling through them.
 */
using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the developer profile needs beyond raylib: finishing the queued drawing and counting
/// the samples a pass writes. Found through the GL library; null pointers where it has none.
/// </summary>
internal static unsafe class GlDebug
{
    public const uint SamplesPassed = 0x8914;
    public const uint QueryResult = 0x8866;

    public static readonly delegate* unmanaged<void> Finish;
    public static readonly delegate* unmanaged<int, uint*, void> GenQueries;
    public static readonly delegate* unmanaged<uint, uint, void> BeginQuery;
    public static readonly delegate* unmanaged<uint, void> EndQuery;
    public static readonly delegate* unmanaged<uint, uint, uint*, void> GetQueryObject;

    static GlDebug()
    {
        if (!OperatingSystem.IsLinux()
            || !(NativeLibrary.TryLoad("libGL.so.1", out var library) || NativeLibrary.TryLoad("libGL.so", out library)))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "glFinish", out var finish))
        {
            Finish = (delegate* unmanaged<void>)finish;
        }

        // Without this lookup function the four query pointers stay null, though Finish may
        // already be set.
        if (!NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var lookUp))
        {
            return;
        }

        var find = (delegate* unmanaged<byte*, nint>)lookUp;
        GenQueries = (delegate* unmanaged<int, uint*, void>)Find(find, "glGenQueries");
        BeginQuery = (delegate* unmanaged<uint, uint, void>)Find(find, "glBeginQuery");
        EndQuery = (delegate* unmanaged<uint, void>)Find(find, "glEndQuery");
        GetQueryObject = (delegate* unmanaged<uint, uint, uint*, void>)Find(find, "glGetQueryObjectuiv");
    }

    /// <summary>
    /// One missing query function turns counting off, even when the other three were found.
    /// </summary>
    public static bool CanCount => GenQueries != null && BeginQuery != null && EndQuery != null && GetQueryObject != null;

    private static nint Find(delegate* unmanaged<byte*, nint> find, string name)
    {
        // The C side reads up to a zero byte, which GetBytes does not add itself; fixed keeps the
        // array in place during the call.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return find(p);
        }
    }
}
