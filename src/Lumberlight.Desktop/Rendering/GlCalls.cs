using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls needed beyond raylib: handing the queued drawing to the driver (the renderer), drawing
/// points of a size of their own (the particles), and finishing the drawing and counting the samples a pass
/// writes (the developer profile). Found through the GL library;
/// null pointers where it has none.
/// </summary>
internal static unsafe class GlCalls
{
    public const uint SamplesPassed = 0x8914;
    public const uint QueryResult = 0x8866;
    public const int FloatType = 0x1406;
    public const int UnsignedByteType = 0x1401;
    public const uint PointsMode = 0x0000;
    public const uint ProgramPointSize = 0x8642;
    public const uint PointSizeRange = 0x0B12;
    public const uint ViewportBox = 0x0BA2;

    public static readonly delegate* unmanaged<void> Flush;
    public static readonly delegate* unmanaged<void> Finish;
    public static readonly delegate* unmanaged<int, uint*, void> GenQueries;
    public static readonly delegate* unmanaged<uint, uint, void> BeginQuery;
    public static readonly delegate* unmanaged<uint, void> EndQuery;
    public static readonly delegate* unmanaged<uint, uint, uint*, void> GetQueryObject;
    public static readonly delegate* unmanaged<uint, int, int, void> DrawArrays;
    public static readonly delegate* unmanaged<uint, void> Enable;
    public static readonly delegate* unmanaged<uint, void> Disable;
    public static readonly delegate* unmanaged<uint, float*, void> GetFloats;
    public static readonly delegate* unmanaged<uint, int*, void> GetIntegers;

    static GlCalls()
    {
        if (!OperatingSystem.IsLinux()
            || !(NativeLibrary.TryLoad("libGL.so.1", out var library) || NativeLibrary.TryLoad("libGL.so", out library)))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "glFlush", out var flush))
        {
            Flush = (delegate* unmanaged<void>)flush;
        }

        if (NativeLibrary.TryGetExport(library, "glFinish", out var finish))
        {
            Finish = (delegate* unmanaged<void>)finish;
        }

        if (NativeLibrary.TryGetExport(library, "glDrawArrays", out var drawArrays)
            && NativeLibrary.TryGetExport(library, "glEnable", out var enable)
            && NativeLibrary.TryGetExport(library, "glDisable", out var disable)
            && NativeLibrary.TryGetExport(library, "glGetFloatv", out var getFloats)
            && NativeLibrary.TryGetExport(library, "glGetIntegerv", out var getIntegers))
        {
            DrawArrays = (delegate* unmanaged<uint, int, int, void>)drawArrays;
            Enable = (delegate* unmanaged<uint, void>)enable;
            Disable = (delegate* unmanaged<uint, void>)disable;
            GetFloats = (delegate* unmanaged<uint, float*, void>)getFloats;
            GetIntegers = (delegate* unmanaged<uint, int*, void>)getIntegers;
        }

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
    /// Sends raylib's batch and the driver's queue on to be drawn without waiting for it. A software OpenGL
    /// rasterises a frame on its own threads only when its queue is flushed (at the latest when the frame is
    /// shown); flushing after the passes that cover the window lets those threads draw them while this thread
    /// still issues the rest of the frame.
    /// </summary>
    public static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        if (Flush != null)
        {
            Flush();
        }
    }

    public static bool CanDrawPoints => DrawArrays != null;

    public static bool CanCount => GenQueries != null && BeginQuery != null && EndQuery != null && GetQueryObject != null;

    private static nint Find(delegate* unmanaged<byte*, nint> find, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return find(p);
        }
    }
}
