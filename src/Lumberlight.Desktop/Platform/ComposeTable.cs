using System.Runtime.InteropServices;

namespace Lumberlight.Desktop.Platform;

/// <summary>
/// The game reads keys, never typed text, so the X input method's table of compose sequences (several thousand
/// lines that the window library has X parse two or three times while the window opens, about 30 ms on the way
/// to the first frame) is left out: X reads an empty one instead. Keys, and the characters they type, come as
/// before; only sequences such as dead keys making accented letters are gone, which nothing in the game takes.
/// A compose file the player chose through XCOMPOSEFILE is left as it is.
/// </summary>
internal static partial class ComposeTable
{
    internal const string Variable = "XCOMPOSEFILE";
    internal const string Empty = "/dev/null";

    /// <summary>
    /// Call first thing in Main, before the game starts threads of its own (the C library's environment is not
    /// safe to change while other threads read it).
    /// </summary>
    public static void LeaveOut()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
        {
            return;
        }

        try
        {
            // The C library's own environment, which X reads (Environment.SetEnvironmentVariable does not change it).
            _ = setenv(Variable, Empty, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: X reads its own table, as it would have anyway.
        }
    }

    /// <summary>The compose file the C library's environment names now (for tests).</summary>
    internal static string? Current()
    {
        var value = getenv(Variable);
        return value == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(value);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
