using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// glFlush from the GL library: hands the queued drawing to the driver without waiting for it, so a software
/// driver starts rasterising on its own threads while the caller goes on. Missing where there is no such
/// library (<see cref="Available"/> is false).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush;

    static GlFlush()
    {
        if (OperatingSystem.IsLinux()
            && (NativeLibrary.TryLoad("libGL.so.1", out var library) || NativeLibrary.TryLoad("libGL.so", out library))
            && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
        {
            Flush = (delegate* unmanaged<void>)flush;
        }
    }

    public static bool Available => Flush != null;

    public static void Run()
    {
        if (Flush != null)
        {
            Flush();
        }
    }
}
