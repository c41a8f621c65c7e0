using Lumberlight.Desktop.CommandLine;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>A monitor's area in desktop coordinates.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window stands between runs: its windowed size and position, whether it is fullscreen and on
/// which monitor. Kept in the preference store under the shell's own keys; whatever is read back is checked
/// against the monitors connected now, and anything that does not fit falls back to the default, centred.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen, int Monitor)
{
    public const string XKey = "shell.window.x";
    public const string YKey = "shell.window.y";
    public const string WidthKey = "shell.window.width";
    public const string HeightKey = "shell.window.height";
    public const string FullscreenKey = "shell.window.fullscreen";
    public const string MonitorKey = "shell.window.monitor";

    // How much of the window's top edge must lie on a monitor for the player to reach it with the mouse.
    private const int GripWidth = 100;
    private const int GripHeight = 24;

    /// <summary>
    /// The placement for this run. <paramref name="sizeOverride"/> (--size) replaces the remembered size;
    /// without anything remembered the window has the default size, centred on the first monitor.
    /// </summary>
    public static WindowPlacement Resolve(IReadOnlyList<MonitorArea> monitors, (int Width, int Height)? sizeOverride)
    {
        var fallbackSize = sizeOverride ?? (ShellOptions.DefaultWidth, ShellOptions.DefaultHeight);
        if (monitors.Count == 0)
        {
            return new WindowPlacement(0, 0, fallbackSize.Item1, fallbackSize.Item2, false, 0);
        }

        var monitor = ReadInt(MonitorKey) is { } m && m >= 0 && m < monitors.Count ? m : 0;
        var fullscreen = ReadInt(FullscreenKey) == 1;
        var area = monitors[monitor];

        var width = ReadInt(WidthKey);
        var height = ReadInt(HeightKey);
        var sizeFits = width is >= CommandLineParser.MinWindowSide && height is >= CommandLineParser.MinWindowSide
            && width <= area.Width && height <= area.Height;
        var x = ReadInt(XKey);
        var y = ReadInt(YKey);
        var (w, h) = sizeOverride ?? (sizeFits ? (width!.Value, height!.Value) : fallbackSize);
        return sizeFits && x is { } px && y is { } py && IsReachable(px, py, w, monitors)
            ? new WindowPlacement(px, py, w, h, fullscreen, monitor)
            : Centred(area, sizeOverride ?? fallbackSize, fullscreen, monitor);
    }

    /// <summary>Remembers the placement; with <paramref name="keepSize"/> the stored size stays as it was (--size is for one run).</summary>
    public void Remember(bool keepSize)
    {
        Preferences.SetInt(XKey, X);
        Preferences.SetInt(YKey, Y);
        if (!keepSize)
        {
            Preferences.SetInt(WidthKey, Width);
            Preferences.SetInt(HeightKey, Height);
        }

        Preferences.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        Preferences.SetInt(MonitorKey, Monitor);
    }

    private static WindowPlacement Centred(MonitorArea area, (int Width, int Height) size, bool fullscreen, int monitor) =>
        new(area.X + ((area.Width - size.Width) / 2), area.Y + ((area.Height - size.Height) / 2), size.Width, size.Height, fullscreen, monitor);

    // The middle of the title-bar strip must be on some monitor, so the window can be grabbed and moved.
    private static bool IsReachable(int x, int y, int width, IReadOnlyList<MonitorArea> monitors)
    {
        var gripX = (long)x + (Math.Min(width, GripWidth) / 2);
        var gripY = (long)y + (GripHeight / 2);
        if (gripX is < int.MinValue or > int.MaxValue || gripY is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        foreach (var monitor in monitors)
        {
            if (monitor.Contains((int)gripX, (int)gripY))
            {
                return true;
            }
        }

        return false;
    }

    // A key that is missing or holds another type (a hand-edited "wide" or 3.5) reads as absent.
    private static int? ReadInt(string key)
    {
        const int missing = int.MinValue;
        var value = Preferences.GetInt(key, missing);
        return value == missing ? null : value;
    }
}
