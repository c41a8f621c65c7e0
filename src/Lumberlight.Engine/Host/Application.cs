namespace Lumberlight.Engine;

/// <summary>The running application: quitting and its notification, for the current host.</summary>
public static class Application
{
    /// <summary>
    /// Raised once when the current host quits, after every component's OnApplicationQuit and the scene's
    /// teardown. Subscribing without a running host does nothing.
    /// </summary>
    public static event Action? Quitting
    {
        add
        {
            if (GameHost.Current is { } host)
            {
                host.Quitting += value;
            }
        }

        remove
        {
            if (GameHost.Current is { } host)
            {
                host.Quitting -= value;
            }
        }
    }

    public static bool isQuitting => GameHost.Current?.IsQuitting ?? false;

    /// <summary>Asks the shell to quit after this frame.</summary>
    public static void Quit()
    {
        if (GameHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }
}
