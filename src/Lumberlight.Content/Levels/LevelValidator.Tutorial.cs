/*
 * Checks that the optional guide's three indexes point at a tree and at bonfires in the right
 * state. Tutorial tests the tree itself and leaves each bonfire to TutorialBonfire; a level
 * without a guide passes untouched.
 */
namespace Lumberlight.Content.Levels;

/// <summary>The guide's stops must name things the level has: a hand-placed tree, a lit and an unlit bonfire.</summary>
internal sealed partial class LevelValidator
{
    private void Tutorial(LevelFile level)
    {
        if (level.tutorial is not { } t)
        {
            return;
        }

        // Indexes count from 0 into the "trees" list alone, so a tree grown by a forest patch
        // cannot be named.
        if (t.tree < 0 || t.tree >= level.trees.Length)
        {
            Add("$.tutorial.tree", $"must be the index of a tree in \"trees\" (0 to {level.trees.Length - 1}); the level has {level.trees.Length}");
        }

        TutorialBonfire(level, t.litBonfire, "$.tutorial.litBonfire", lit: true);
        TutorialBonfire(level, t.unlitBonfire, "$.tutorial.unlitBonfire", lit: false);
    }

    /// <summary>
    /// The range test comes first so that the lookup cannot throw. A null bonfire matches neither
    /// branch, as Check has already reported it.
    /// </summary>
    private void TutorialBonfire(LevelFile level, int index, string at, bool lit)
    {
        var state = lit ? "a lit" : "an unlit";
        if (index < 0 || index >= level.bonfires.Length)
        {
            Add(at, $"must be the index of {state} bonfire in \"bonfires\" (0 to {level.bonfires.Length - 1})");
        }
        else if (level.bonfires[index] is { } b && b.lit != lit)
        {
            Add(at, $"names bonfires[{index}], which is {(b.lit ? "lit" : "unlit")}; the guide needs {state} one here");
        }
    }
}
