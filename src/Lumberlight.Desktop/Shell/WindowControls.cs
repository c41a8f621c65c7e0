using System.Numerics;
using Lumberlight.Desktop.CommandLine;
using Raylib_cs;

namespace Lumberlight.Desktop.Shell;

/// <summary>
/// The window's own keys and placement: F11 and Alt+Enter switch between a window and borderless fullscreen
/// on the monitor the window is on; the placement is restored when the window opens and remembered when it
/// closes.
/// </summary>
internal sealed class WindowControls
{
    private readonly bool _sizeGiven;
    private WindowPlacement _windowed;

    private WindowControls(WindowPlacement placement, bool sizeGiven)
    {
        _windowed = placement;
        _sizeGiven = sizeGiven;
    }

    /// <summary>Moves the just-opened window to where it was last time (checked against the monitors now).</summary>
    public static WindowControls Restore(ShellOptions options)
    {
        var placement = WindowPlacement.Resolve(Monitors(), options.SizeGiven ? (options.Width, options.Height) : null);
        if (Raylib.GetScreenWidth() != placement.Width || Raylib.GetScreenHeight() != placement.Height)
        {
            Raylib.SetWindowSize(placement.Width, placement.Height);
        }

        Raylib.SetWindowPosition(placement.X, placement.Y);
        var controls = new WindowControls(placement, options.SizeGiven);
        if (placement.Fullscreen)
        {
            controls.Toggle();
        }

        return controls;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame: the fullscreen keys.</summary>
    public void Update()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Toggle();
        }
    }

    /// <summary>Writes the placement to the preference store (the windowed size and place, even while fullscreen).</summary>
    public void Remember()
    {
        var fullscreen = IsFullscreen;
        if (!fullscreen)
        {
            _windowed = Current(false);
        }

        (_windowed with { Fullscreen = fullscreen, Monitor = Raylib.GetCurrentMonitor() }).Remember(keepSize: _sizeGiven);
    }

    private void Toggle()
    {
        if (!IsFullscreen)
        {
            _windowed = Current(false);
        }

        Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen)
        {
            // Back in a window: the size and place it had before.
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    private static WindowPlacement Current(bool fullscreen)
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen, Raylib.GetCurrentMonitor());
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            var width = Raylib.GetMonitorWidth(i);
            var height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0)
            {
                monitors.Add(new MonitorArea((int)at.X, (int)at.Y, width, height));
            }
        }

        return monitors;
    }
}
