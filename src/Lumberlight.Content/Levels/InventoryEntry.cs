namespace Lumberlight.Content.Levels;

/// <summary>An item the player starts the level with, such as the torches to plant.</summary>
public sealed class InventoryEntry
{
    /// <summary>The item's name, exactly as the game uses it ("Torch", "Wood").</summary>
    public required string item { get; init; }

    public int count { get; init; } = 1;
}
