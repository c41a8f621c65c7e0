using System.Runtime.InteropServices;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, so a later camera draws over what earlier cameras left. raylib has no such
/// call, so this goes to OpenGL's glClear directly (raylib's context is current on this thread).
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;

    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _looked;

    public static void Run()
    {
        if (!_looked)
        {
            _looked = true;
            _glClear = Find();
            if (_glClear == null)
            {
                Log.Warning("OpenGL's glClear was not found; later cameras keep the depth of earlier ones.");
            }
        }

        if (_glClear == null)
        {
            return;
        }

        // Whatever raylib has batched belongs before the clear; a clear ignores depth writes that are off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _glClear(DepthBufferBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var address))
            {
                return (delegate* unmanaged<uint, void>)address;
            }
        }

        return null;
    }
}
