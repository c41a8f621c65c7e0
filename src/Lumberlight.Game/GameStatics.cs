using System.Runtime.CompilerServices;
using Lumberlight.Engine;

namespace Game;

/// <summary>
/// The game keeps some state for the whole run (settings, caches, static events). A fresh host clears it
/// through this one reset, so every test starts from a clean run.
/// </summary>
internal static class GameStatics
{
    private static readonly List<Action> Resets = [];

#pragma warning disable CA2255 // The host must know the game's reset before any game type is used.
    [ModuleInitializer]
    internal static void Register() => GameHost.RegisterStaticReset(Reset);
#pragma warning restore CA2255

    /// <summary>Adds a class's reset; called from that class's static constructor.</summary>
    internal static void Add(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    internal static void Reset()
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
