namespace Lumberlight.Engine;

/// <summary>
/// Static state that lives for a whole run (settings, caches, static events). A fresh host resets it
/// through the actions registered here, so each test starts clean; game code never calls this.
/// </summary>
internal static class StaticState
{
    private static readonly List<Action> Resets = [];

    public static void Register(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = [.. Resets];
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
