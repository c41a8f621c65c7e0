namespace Lumberlight.Content.Levels;

public sealed class PlayerSection
{
    /// <summary>Where the player starts on the ground: x and z.</summary>
    public required float[] position { get; init; }

    /// <summary>The direction the player faces at the start, in degrees about the vertical axis.</summary>
    public float heading { get; init; }

    /// <summary>Running speed in units per second.</summary>
    public float speed { get; init; } = 5f;

    public float mass { get; init; } = 1f;

    /// <summary>How quickly the player coasts to a stop once the stick is released.</summary>
    public float drag { get; init; } = 6f;

    public HealthSection health { get; init; } = new();

    /// <summary>Health lost per second while the player stands in fog.</summary>
    public float damagePerSecond { get; init; } = 6f;

    /// <summary>Health regained per second while the player stands in light.</summary>
    public float healPerSecond { get; init; } = 10f;

    public AxeSection axe { get; init; } = new();

    /// <summary>What the player carries at the start, in this order.</summary>
    public InventoryEntry[] items { get; init; } = [];
}
