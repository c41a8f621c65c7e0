namespace Lumberlight.Content.Levels;

/// <summary>The player's axe: how hard it strikes, how long a blow takes to land and how often it can swing.</summary>
public sealed class AxeSection
{
    /// <summary>Health taken from each tree struck.</summary>
    public int damage { get; init; } = 10;

    /// <summary>Seconds from the start of a swing to the blow.</summary>
    public float delay { get; init; } = 0.25f;

    /// <summary>Seconds from the start of one swing to the earliest next one.</summary>
    public float cooldown { get; init; } = 0.9f;

    /// <summary>Names of the layers the blow can hit.</summary>
    public string[] mask { get; init; } = ["Tree"];
}
