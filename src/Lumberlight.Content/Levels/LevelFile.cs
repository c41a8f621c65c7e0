namespace Lumberlight.Content.Levels;

/// <summary>
/// What a level designer writes in a level file: where everything stands and every tuning value.
/// Fields left out take the defaults given here.
/// </summary>
public sealed class LevelFile
{
    public string name { get; init; } = "Untitled";

    public GroundSection ground { get; init; } = new();

    public required PlayerSection player { get; init; }

    public CameraSection camera { get; init; } = new();

    public required FireSection fire { get; init; }

    public required BonfireEntry[] bonfires { get; init; }

    public TreeEntry[] trees { get; init; } = [];

    public ForestEntry[] forests { get; init; } = [];

    public TreeSection tree { get; init; } = new();

    public DecorationEntry[] decorations { get; init; } = [];

    public FogSection fog { get; init; } = new();

    /// <summary>The first-play guide; absent in every level but the first.</summary>
    public TutorialSection? tutorial { get; init; }

    public PickupSection pickup { get; init; } = new();

    public PoolSection pool { get; init; } = new();
}
