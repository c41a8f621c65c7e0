/*
 * Checks the level catalog from its three sources: the shipped levels, one designer's file, and a
 * list of names with a loader function. A catalog gathers the levels that read well and the errors
 * of those that don't, each with its file name, so the tests look at both lists. The shipped
 * levels must also meet content rules that go beyond being valid.
 */
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

public sealed class LevelCatalogTests
{
    [Fact]
    public void Every_shipped_level_is_valid_and_has_one_lit_and_no_fewer_unlit_bonfires_than_the_one_before()
    {
        var catalog = LevelCatalog.Shipped();
        Assert.Empty(catalog.Errors);
        Assert.True(catalog.Levels.Count >= 6);
        // The first level must have at least 3 unlit bonfires; after that each level sets the
        // floor for the next. Equal counts pass.
        var before = 3;
        foreach (var (file, level) in catalog.Levels)
        {
            Assert.True(level.bonfires.Count(b => b.lit) == 1, file);
            var unlit = level.bonfires.Count(b => !b.lit);
            Assert.True(unlit >= before, file);
            before = unlit;
        }
    }

    /// <summary>Each level has a look of its own: no two share their fog's colour or their ground's.</summary>
    [Fact]
    public void Every_shipped_level_has_a_fog_and_a_ground_of_its_own()
    {
        var levels = LevelCatalog.Shipped().Levels;
        foreach (var colours in new Func<LevelFile, string>[] { l => l.fog.color, l => l.ground.color })
        {
            // Colours are compared after parsing, so two spellings of the same colour still count
            // as shared. On failure the assertion shows the file names in each group.
            var shared = levels.GroupBy(l => Lumberlight.Engine.Color.FromHex(colours(l.Level))).Where(g => g.Count() > 1);
            Assert.Empty(shared.Select(g => string.Join(", ", g.Select(l => l.File))));
        }
    }

    [Fact]
    public void A_designer_file_with_errors_is_reported_with_its_name()
    {
        var path = Path.Combine(Path.GetTempPath(), "designer-" + Guid.NewGuid().ToString("N") + ".json");
        // Valid but for one rule: its only bonfire is not lit. That gives the single error
        // expected below.
        File.WriteAllText(path, """{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 1] } ] }""");
        try
        {
            var catalog = LevelCatalog.FromFile(path);
            Assert.Empty(catalog.Levels);
            Assert.Equal(Path.GetFileName(path), Assert.Single(catalog.Errors).File);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("[]", "names no level")]
    [InlineData("null", "names no level")]
    [InlineData("", "must be a list of level file names")]
    [InlineData("[null]", "holds null where a level file name belongs")]
    public void A_level_list_that_names_no_level_says_so(string list, string message)
    {
        var catalog = LevelCatalog.FromList(list, _ => null);

        Assert.Empty(catalog.Levels);
        var error = Assert.Single(catalog.Errors);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>The list of levels is read like a level file: comments and a trailing comma are allowed.</summary>
    [Fact]
    public void A_level_list_may_hold_comments_and_a_trailing_comma()
    {
        // The loader finds nothing, so each name that was read comes back as a "not shipped"
        // error. The errors thus show which names the list gave, and in what order.
        var catalog = LevelCatalog.FromList("""
            // play order
            [ "a.json", /* then */ "b.json", ]
            """, _ => null);

        Assert.Equal(["a.json", "b.json"], catalog.Errors.Select(e => e.File));
        Assert.All(catalog.Errors, e => Assert.Contains("not shipped", e.Message, StringComparison.Ordinal));
    }
}
