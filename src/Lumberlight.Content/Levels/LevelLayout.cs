namespace Lumberlight.Content.Levels;

/// <summary>Where a level's things stand, as the game places them, for tools that draw or check a level.</summary>
public static class LevelLayout
{
    /// <summary>Every tree of the level: the hand-placed ones, then each forest patch's.</summary>
    public static IReadOnlyList<PlacedTree> Trees(LevelFile level) =>
        [.. ForestLayout.Place(level).Select(s => new PlacedTree(s.Kind, s.X, s.Z, s.Scale))];

    /// <summary>
    /// The "Torch" items the player starts with, when the level file says; null while level files cannot
    /// say (then nothing is compared with what the level needs).
    /// </summary>
    public static int? TorchesGiven(LevelFile level) => null;
}
