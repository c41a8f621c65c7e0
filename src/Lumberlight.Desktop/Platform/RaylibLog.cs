using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Platform;

/// <summary>Sends raylib's warnings and errors to the game's log (standard error) instead of standard output.</summary>
internal static unsafe class RaylibLog
{
    private const string WindowLibraryPrefix = "GLFW: Error: ";
    private const string DescriptionMark = " Description: ";

    // Only the thread that asked is muted: the sound device may open while another thread opens the window.
    [ThreadStatic]
    private static bool _muted;

    private static volatile Action<int, string>? _windowLibraryError;

    /// <summary>While set, gets each error of the window library (its code and description), before the log does.</summary>
    public static Action<int, string>? WindowLibraryError
    {
        get => _windowLibraryError;
        set => _windowLibraryError = value;
    }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Drops raylib's lines while <paramref name="action"/> runs (it reports the outcome itself).</summary>
    public static T Muted<T>(Func<T> action)
    {
        _muted = true;
        try
        {
            return action();
        }
        finally
        {
            _muted = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (WindowLibraryError is { } onError && ParseWindowLibraryError(line) is { } error)
        {
            onError(error.Code, error.Description);
        }

        if (_muted)
        {
            return;
        }

        var message = "raylib: " + line;
        if (level >= (int)TraceLogLevel.Error)
        {
            Log.Error(message);
        }
        else if (level >= (int)TraceLogLevel.Warning)
        {
            Log.Warning(message);
        }
        else
        {
            Log.Info(message);
        }
    }

    /// <summary>The code and description of raylib's line for an error of its window library, or null.</summary>
    internal static (int Code, string Description)? ParseWindowLibraryError(string line)
    {
        if (!line.StartsWith(WindowLibraryPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        var rest = line.AsSpan(WindowLibraryPrefix.Length);
        var mark = rest.IndexOf(DescriptionMark, StringComparison.Ordinal);
        var number = mark < 0 ? rest : rest[..mark];
        if (!int.TryParse(number.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var code))
        {
            return null;
        }

        return (code, mark < 0 ? "" : rest[(mark + DescriptionMark.Length)..].Trim().ToString());
    }
}
