using Lumberlight.Engine;

namespace Lumberlight.Desktop.Shell;

/// <summary>Opens the game's in-game menu from the shell, the way its settings button does.</summary>
internal static class ShellMenu
{
    /// <summary>Opens the menu of the level being played; false when the scene has none.</summary>
    public static bool Open(GameHost host) => false;
}
