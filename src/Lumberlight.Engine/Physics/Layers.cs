namespace Lumberlight.Engine.Physics;

/// <summary>The game's 32 physics layers and their names: the one table every lookup reads.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Player = 9;
    public const int Tree = 10;
    public const int Pickup = 11;
    public const int Fire = 12;
    public const int Fog = 13;

    public const int Count = 32;

    private static readonly string[] Names = CreateNames();

    /// <summary>The name of a layer, or an empty string for an unnamed or invalid one.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[Player] = "Player";
        names[Tree] = "Tree";
        names[Pickup] = "Pickup";
        names[Fire] = "Fire";
        names[Fog] = "Fog";
        return names;
    }
}
