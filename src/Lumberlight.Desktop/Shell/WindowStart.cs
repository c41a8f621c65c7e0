using Lumberlight.Desktop.Platform;
using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Opens the game's window, hidden until the scene is built, and is the OpenGL check at the same time. Where the
/// display has no GLX, the OpenGL is older than 3.3 or no frame buffer suits, the window library reports it
/// through its error callback, and raylib then goes on with no window and crashes the process. So such an error
/// ends the run there and then, with the game's own line and exit 1. The OpenGL driver starts once, for the
/// window, instead of once more for a separate check beforehand.
/// </summary>
internal static class WindowStart
{
    // The window library's error codes that mean no OpenGL window can be made.
    private const int ApiUnavailable = 0x00010006;
    private const int VersionUnavailable = 0x00010007;
    private const int FormatUnavailable = 0x00010009;
    private const int PlatformUnavailable = 0x0001000E;

    /// <summary>The line for a window that could not be opened, and why.</summary>
    public static string RefusedMessage(string why) =>
        $"Lumberlight: the window could not be opened ({why}); run with --headless to play without a window.";

    /// <summary>
    /// Opens the hidden window. False (after the line on standard error) when it did not open; where raylib would
    /// crash instead, <paramref name="beforeExit"/> runs, the line is written and the process ends with exit 1
    /// (<paramref name="beforeExit"/> runs before the line of a window that did not open, too).
    /// </summary>
    public static bool Open(int width, int height, Action beforeExit)
    {
        RaylibLog.Install();
        // Hidden until the scene is built: nobody sees an empty window, nor one that closes again at once.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);

        // Until the window's loop installs its own quit here there is nothing to save.
        DisplayLoss.Install(static () => { });
        RaylibLog.WindowLibraryError = (code, description) =>
        {
            if (Refusal(code, description) is { } why)
            {
                beforeExit();
                Console.Error.WriteLine(RefusedMessage(why));
                Environment.Exit(ExitCodes.Failure);
            }
        };
        try
        {
            Raylib.InitWindow(width, height, "Lumberlight");
        }
        finally
        {
            RaylibLog.WindowLibraryError = null;
        }

        if (!Raylib.IsWindowReady())
        {
            // The sound device may be opening on another thread with standard error pointed away: wait for it.
            beforeExit();
            Console.Error.WriteLine(RefusedMessage("no OpenGL driver?"));
            return false;
        }

        return true;
    }

    /// <summary>Why no window can be opened, after the window library's error; null for an error it survives.</summary>
    public static string? Refusal(int code, string description) => code switch
    {
        ApiUnavailable when description.Contains("extension not found", StringComparison.OrdinalIgnoreCase) =>
            "the display has no GLX, the X server's OpenGL extension",
        ApiUnavailable when description.Contains("Failed to load", StringComparison.OrdinalIgnoreCase) =>
            "no OpenGL library (libGL.so.1) is installed",
        ApiUnavailable or VersionUnavailable when description.Contains("version", StringComparison.OrdinalIgnoreCase)
            && description.Contains("GLX", StringComparison.Ordinal) && !description.Contains("context", StringComparison.OrdinalIgnoreCase) =>
            "the display's GLX is too old: " + description,
        VersionUnavailable => "the OpenGL driver offers a version older than 3.3",
        ApiUnavailable => "the display's GLX cannot make OpenGL 3.3 core contexts: " + description,
        FormatUnavailable => "the display offers no frame buffer for an OpenGL window",
        PlatformUnavailable => "the window library cannot use this display: " + description,
        _ => null,
    };
}
