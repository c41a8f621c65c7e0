using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// Notices when the window goes from under the game: the X connection breaks (the server ends, the client is
/// killed) or the window is destroyed from outside. Xlib's own handlers end the process there and then, with
/// nothing saved. Here a destroyed window becomes <see cref="Lost"/>, which the frame loop turns into a normal
/// quit; a broken connection cannot be survived, so the action given to <see cref="Install"/> runs (the normal
/// quit) and the process ends with exit 1.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    private const int BadWindow = 3;
    private const int BadDrawable = 9;

    private static volatile string? _lost;
    private static Action? _connectionBroken;

    /// <summary>What happened to the window, or null while it is fine.</summary>
    public static string? Lost => _lost;

    /// <summary>Installs the handlers (X11 only); <paramref name="connectionBroken"/> runs before the process ends.</summary>
    public static void Install(Action connectionBroken)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        _connectionBroken = connectionBroken;
        try
        {
            _ = XSetErrorHandler(&OnError);
            _ = XSetIOErrorHandler(&OnConnectionBroken);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not on X11: nothing to watch here.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        // Other errors are the window library's business (it checks for its own); they are not fatal.
        if (error->ErrorCode is BadWindow or BadDrawable)
        {
            _lost ??= "the window was destroyed from outside the game";
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionBroken(IntPtr display)
    {
        // Xlib ends the process when this returns, so the quit happens here.
        _lost = "the connection to the display was lost";
        try
        {
            _connectionBroken?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Lumberlight: the quit after losing the display failed: " + e.Message);
        }

        Console.Error.WriteLine("Lumberlight: " + _lost + "; the game saved and quit.");
        Environment.Exit(1);
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
