namespace Lumberlight.Content.Levels;

/// <summary>
/// The first-play guide's three stops, by their place in the level's lists: a hand-placed tree, then a lit
/// bonfire, then an unlit one. A level without this section has no guide.
/// </summary>
public sealed class TutorialSection
{
    /// <summary>Index into "trees".</summary>
    public int tree { get; init; }

    /// <summary>Index into "bonfires" of one that is lit.</summary>
    public int litBonfire { get; init; }

    /// <summary>Index into "bonfires" of one that is not lit.</summary>
    public int unlitBonfire { get; init; } = 1;
}
