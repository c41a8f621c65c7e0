namespace Lumberlight.Content.Levels;

/// <summary>How many pooled objects are made ahead, one per frame, when the game starts.</summary>
public sealed class PoolSection
{
    /// <summary>Wood pickups.</summary>
    public int wood { get; init; } = 12;

    /// <summary>Splinter bursts of felled trees.</summary>
    public int treeDestroy { get; init; } = 2;
}
