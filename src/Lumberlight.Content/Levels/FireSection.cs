namespace Lumberlight.Content.Levels;

/// <summary>The level's fire network as a whole: its shared health and how its members burn.</summary>
public sealed class FireSection
{
    public HealthSection health { get; init; } = new() { max = 100f, current = 50f };

    /// <summary>How fast the fire burns down, in health per second; wood brought to a bonfire feeds it again.</summary>
    public float damagePerSecond { get; init; } = 0.5f;

    public BonfireSection bonfire { get; init; } = new();

    public TorchSection torch { get; init; } = new();
}
