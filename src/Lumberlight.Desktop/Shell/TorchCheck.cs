using Lumberlight.Content.Levels;

namespace Lumberlight.Desktop.Shell;

/// <summary>Whether a level gives enough torches to light every bonfire.</summary>
internal static class TorchCheck
{
    /// <summary>A warning line when even the best plan needs more torches than the player starts with; null otherwise.</summary>
    public static string? Warning(string file, LevelFile level) =>
        Warning(file, TorchPlan.For(level).TorchesNeeded, LevelLayout.TorchesGiven(level));

    public static string? Warning(string file, int needed, int? given) =>
        given is { } g && needed > g
            ? $"warning: {file}: the unlit bonfires need {needed} torches even with every chain planted at its best, but the level gives {g}"
            : null;
}
