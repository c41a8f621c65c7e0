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
        using var held = HoldDisplay();
        return held is not null;
    }

    /// <summary>
    /// Opens the display and keeps the connection until disposed; null when there is none. Holding it while the
    /// window opens matters on a bare X server (Xvfb): when its last client leaves it resets, and a window opened
    /// during the reset fails.
    /// </summary>
    public static IDisposable? HoldDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new Connection(IntPtr.Zero);
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new Connection(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                _ = XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
