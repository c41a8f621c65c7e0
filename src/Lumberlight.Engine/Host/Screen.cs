namespace Lumberlight.Engine;

/// <summary>The size of the game's window in pixels; the shell keeps it current.</summary>
public static class Screen
{
    public static int width => GameHost.Current?.ScreenWidth ?? 1280;

    public static int height => GameHost.Current?.ScreenHeight ?? 720;
}
