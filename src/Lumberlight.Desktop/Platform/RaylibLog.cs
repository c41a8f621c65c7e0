using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumberlight.Engine;
using Raylib_cs;

namespace Lumberlight.Desktop.Platform;

/// <summary>Sends raylib's warnings and errors to the game's log (standard error) instead of standard output.</summary>
internal static unsafe class RaylibLog
{
    private static bool _muted;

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
        if (_muted)
        {
            return;
        }

        var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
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
}
