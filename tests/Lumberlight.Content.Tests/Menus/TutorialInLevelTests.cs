/*
 * Checks the tutorial guide of the first shipped level against the level file, and the reader's
 * complaints about a guide that points at missing or wrong things. The live tests start the level
 * through StartedGame.FirstLevel on this instance's host, then compare the Tutorial component with
 * entries of the file's trees and bonfires. The reader test starts no level: it hands JSON text
 * straight to LevelFileReader. The replacement test runs frames after LevelReload.Replace and then
 * looks the guide up afresh, because the old level is destroyed.
 */
using System.Numerics;
using Game.Scripts;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Content.Tests.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Tweens;

namespace Lumberlight.Content.Tests.Menus;

public sealed class TutorialInLevelTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_level_guides_from_its_pine_to_its_burning_fire_and_then_to_the_nearest_cold_one()
    {
        var level = StartedGame.FirstLevel(_host);
        var tutorial = level.GetComponentInChildren<Tutorial>()!;
        var file = LevelCatalog.Shipped().Levels[0].Level;

        Assert.Equal(Ground(file.trees[0].position), tutorial.tree!.position);
        Assert.True(tutorial.tree.CompareTag("Tree"));
        Assert.Equal(Ground(file.bonfires[0].position), tutorial.activeBonfire!.position);
        Assert.True(file.bonfires[0].lit);
        Assert.Equal(Ground(file.bonfires[1].position), tutorial.inactiveBonfire!.position);
        Assert.False(file.bonfires[1].lit);
        Assert.Same(level.playerHealth!.transform, tutorial.player);

        // The arrow is up over the tree on the first frame of play.
        Assert.Same(tutorial.tree, tutorial.CurrentTarget);
        var arrow = tutorial.arrow!;
        Assert.True(arrow.gameObject.activeInHierarchy);
        Assert.Equal(tutorial.tree.position.X, arrow.position.X, 3);
        Assert.Equal(tutorial.tree.position.Z, arrow.position.Z, 3);
        // The bob moves the arrow up and down, so its height is held to a range, while X and Z
        // must match the tree to three decimals.
        Assert.InRange(arrow.position.Y, 1.5f, 3.5f);
    }

    [Fact]
    public void Only_the_first_level_has_a_guide()
    {
        var levels = LevelCatalog.Shipped().Levels;
        Assert.NotNull(levels[0].Level.tutorial);
        Assert.All(levels.Skip(1), l => Assert.Null(l.Level.tutorial));
    }

    [Theory]
    [InlineData("""{ "tree": 1 }""", "$.tutorial.tree", "must be the index of a tree")]
    [InlineData("""{ "tree": -1 }""", "$.tutorial.tree", "must be the index of a tree")]
    [InlineData("""{ "litBonfire": 1 }""", "$.tutorial.litBonfire", "which is unlit")]
    [InlineData("""{ "unlitBonfire": 0 }""", "$.tutorial.unlitBonfire", "which is lit")]
    [InlineData("""{ "unlitBonfire": 2 }""", "$.tutorial.unlitBonfire", "must be the index of an unlit bonfire")]
    public void A_guide_that_names_what_the_level_lacks_is_reported_with_its_place(string section, string path, string message)
    {
        // The level has one tree (index 0) and two bonfires (0 lit, 1 unlit). So tree 1 is one
        // past the end, while litBonfire 1 exists but is of the wrong kind.
        var json = """{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 4], "lit": true }, { "position": [8, 4] } ], "trees": [ { "position": [3, 0] } ], "tutorial": """ + section + " }";

        var errors = LevelFileReader.Read("guide.json", json, out var level);

        Assert.Null(level);
        var error = Assert.Single(errors);
        Assert.Equal(path, error.Path);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_level_replaced_from_its_saved_file_still_bobs_its_new_arrow()
    {
        var level = StartedGame.FirstLevel(_host);

        // A level designer saved the file: the replacement is made between two frames.
        Assert.True(LevelReload.Replace(LevelCatalog.Shipped().Levels[0].Level));
        _host.RunFrames(2);

        Assert.True(level.IsDestroyed);
        var fresh = EngineObject.FindFirstObjectByType<Tutorial>()!;
        Assert.NotNull(fresh.CurrentTarget);
        Assert.True(Tween.IsTweening(fresh.arrow!));
        // A registered tween alone does not show movement, so the height is read twice, half a
        // second apart.
        var y = fresh.arrow!.position.Y;
        _host.RunSeconds(0.5f);
        Assert.NotEqual(y, fresh.arrow.position.Y);
    }

    /// <summary>
    /// Level files give a place as [x, z] and the ground lies at Y 0, so [3, 0] becomes (3, 0, 0).
    /// </summary>
    private static Vector3 Ground(float[] xz) => new(xz[0], 0f, xz[1]);
}
