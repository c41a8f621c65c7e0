namespace Lumberlight.Engine;

/// <summary>The running application: quitting and its notification.</summary>
public static class Application
{
    /// <summary>Raised once when the application quits, after every component's OnApplicationQuit.</summary>
    public static event Action? Quitting;

    public static bool isQuitting => GameHost.Current?.IsQuitting ?? false;

    /// <summary>Asks the shell to quit after this frame.</summary>
    public static void Quit()
    {
        if (GameHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }

    internal static void RaiseQuitting()
    {
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Application quit handler");
        }
    }

    internal static void Reset() => Quitting = null;
}
