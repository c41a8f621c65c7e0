/*
 * Checks how the level reader treats the optional gear fields: the player's axe and items, the
 * pickup and the pool. Each test builds a level text with File, which splices extra fields into an
 * otherwise valid level, and passes it to LevelFileReader.Read. A good text gives an empty error
 * list and a level; a broken one gives a null level and an error that carries the path of the
 * field at fault.
 */
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

public sealed class GearFieldsTests
{
    /// <summary>
    /// The $$ prefix makes single braces plain JSON and doubled braces the holes. Both arguments
    /// land straight after an existing value, so a non-empty one must start with its own comma, as
    /// in `, "axe": { "damage": -1 }`. Left empty, they give a valid level.
    /// </summary>
    private static string File(string player = "", string rest = "") => $$"""
        {
          "player": { "position": [0, 0] {{player}} },
          "fire": { },
          "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] {{rest}}
        }
        """;

    [Fact]
    public void Left_out_the_axe_pack_pickup_and_pool_take_their_defaults()
    {
        Assert.Empty(LevelFileReader.Read("min.json", File(), out var level));
        Assert.Equal((10, 0.25f, 0.9f), (level!.player.axe.damage, level.player.axe.delay, level.player.axe.cooldown));
        Assert.Equal(["Tree"], level.player.axe.mask);
        Assert.Empty(level.player.items);
        Assert.Equal((0.6f, 1.5f), (level.pickup.flightTime, level.pickup.height));
        Assert.Equal((12, 2), (level.pool.wood, level.pool.treeDestroy));
    }

    /// <summary>
    /// Paths point as deep as the fault allows: a bad entry is named by its index, so "Trees" in
    /// second place gives mask[1], while an item without its name is reported at the item itself,
    /// since there is no field to point to. For a repeated item the second entry is blamed, not the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(""", "axe": { "damage": -1 }""", "", "$.player.axe.damage", "out of range")]
    [InlineData(""", "axe": { "cooldown": 0 }""", "", "$.player.axe.cooldown", "out of range")]
    [InlineData(""", "axe": { "delay": "soon" }""", "", "$.player.axe.delay", "wrong type")]
    [InlineData(""", "axe": { "mask": [ "Tree", "Trees" ] }""", "", "$.player.axe.mask[1]", "'Trees' is not a layer")]
    [InlineData(""", "axe": { "mask": [ null ] }""", "", "$.player.axe.mask[0]", "must not be null")]
    [InlineData(""", "items": [ { "item": "Torch", "count": 3 }, { "item": "Torch", "count": 5 } ]""", "", "$.player.items[1].item", "'Torch' is listed twice")]
    [InlineData(""", "items": [ { "item": " ", "count": 3 } ]""", "", "$.player.items[0].item", "must name an item")]
    [InlineData(""", "items": [ { "count": 3 } ]""", "", "$.player.items[0]", "missing required field 'item'")]
    [InlineData(""", "items": [ { "item": "Torch", "count": -2 } ]""", "", "$.player.items[0].count", "out of range")]
    [InlineData(""", "items": [ null ]""", "", "$.player.items[0]", "must not be null")]
    [InlineData("", """, "pickup": { "flightTime": 0 }""", "$.pickup.flightTime", "out of range")]
    [InlineData("", """, "pickup": { "height": -1 }""", "$.pickup.height", "out of range")]
    [InlineData("", """, "pool": { "wood": 0 }""", "$.pool.wood", "out of range")]
    [InlineData("", """, "pool": { "treeDestroy": 1000 }""", "$.pool.treeDestroy", "out of range")]
    public void Broken_gear_fields_name_the_place_and_what_is_wrong(string player, string rest, string path, string message)
    {
        var errors = LevelFileReader.Read("gear.json", File(player, rest), out var level);
        Assert.Null(level);
        // Exactly one error may have this path; errors at other paths would not fail the test.
        var error = Assert.Single(errors, e => e.Path == path);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counterpart of the "listed twice" case above: item names are compared by exact case, so
    /// Torch and torch do not clash.
    /// </summary>
    [Fact]
    public void Names_differing_only_in_case_are_two_items()
    {
        var json = File(""", "items": [ { "item": "Torch", "count": 3 }, { "item": "torch", "count": 5 } ]""");
        Assert.Empty(LevelFileReader.Read("case.json", json, out _));
    }
}
