using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// Checks that a window can be opened before raylib tries (raylib ends the process when it cannot).
/// On Linux that means an X display that opens; elsewhere the desktop is assumed.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>The line printed when there is no display.</summary>
    public static string NoDisplayMessage(string? display) =>
        $"Lumberlight: no display could be opened (DISPLAY={(string.IsNullOrEmpty(display) ? "unset" : display)}); run with --headless to play without a window.";

    public static bool CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
