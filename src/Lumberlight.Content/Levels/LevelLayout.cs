namespace Lumberlight.Content.Levels;

/// <summary>Where a level's things stand, as the game places them, for tools that draw or check a level.</summary>
public static class LevelLayout
{
    /// <summary>Every tree of the level: the hand-placed ones, then each forest patch's.</summary>
    public static IReadOnlyList<PlacedTree> Trees(LevelFile level) =>
        [.. ForestLayout.Place(level).Select(s => new PlacedTree(s.Kind, s.X, s.Z, s.Scale))];

    /// <summary>The "Torch" items the player starts with (the first entry of that name counts, as in the game).</summary>
    public static int? TorchesGiven(LevelFile level) =>
        level.player.items.FirstOrDefault(i => i.item == "Torch")?.count ?? 0;
}
