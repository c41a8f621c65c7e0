/*
 * Pins down what LevelFileReader accepts and how it words its refusals. A text or a file path goes
 * in; a list of errors comes back, with the level as an out value that is null when the level is
 * refused. Each error has a path such as $.bonfires[0].lit, a message and, where known, a line
 * number, and its text form starts with the file name. The checks cover defaults, one broken rule
 * at a time, several at once, and a file that does not exist.
 */
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

public sealed class LevelFileReaderTests
{
    /// <summary>
    /// The least a valid level needs: a player position, a fire object, which may be empty but not
    /// left out, and two bonfires, one lit to start from and one unlit to win by. Both bonfires
    /// keep clear of the player's start at the origin.
    /// </summary>
    private const string Minimal = """
        {
          "player": { "position": [0, 0] },
          "fire": { },
          "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ]
        }
        """;

    [Fact]
    public void Minimal_file_takes_the_defaults_and_full_health()
    {
        var errors = LevelFileReader.Read("min.json", Minimal, out var level);
        Assert.Empty(errors);
        Assert.NotNull(level);
        // Neither a maximum nor a current health is given in the text, so this value comes wholly
        // from defaults.
        Assert.Equal(100f, level.player.health.Start);
        Assert.Equal(5f, level.player.speed);
        Assert.Equal([10, 10], level.fog.cells);
    }

    /// <summary>
    /// Most cases repeat the minimal level with one thing changed, so the expected path can be
    /// traced to that change. Some ranges depend on other fields: a current health of 80 is refused
    /// because max is 50. The start must be clear of a thing's body, not only its centre: a rock at
    /// 1.8 with scale 3 is refused, as is a log whose centre is 1 away. Faults of the whole text,
    /// such as broken JSON, an array at the root or a missing top-level field, are reported at $.
    /// </summary>
    [Theory]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [], "wind": 3 }""", "$.wind", "unknown field 'wind'")]
    [InlineData("""{ "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$", "missing required field 'player'")]
    [InlineData("""{ "player": { "position": [0, 0] }, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$", "missing required field 'fire'")]
    [InlineData("""{ "player": { "position": [0, 0], "speed": "fast" }, "fire": {}, "bonfires": [] }""", "$.player.speed", "wrong type: expected a number")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": "yes" } ] }""", "$.bonfires[0].lit", "wrong type: expected true or false")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3] } ] }""", "$.bonfires", "at least one bonfire")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true } ] }""", "$.bonfires", "at least one bonfire with \"lit\": false (lighting the last unlit bonfire wins the level; without one it can never be won)")]
    [InlineData("""{ "player": { "position": [0, 0], "speed": 0 }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.speed", "out of range")]
    [InlineData("""{ "player": { "position": [0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.position", "two numbers")]
    [InlineData("""{ "player": { "position": [99, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.position", "outside the ground")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": { "health": { "max": 50, "current": 80 } }, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.fire.health.current", "out of range")]
    [InlineData("""{ "player": { "position": [0, 0], "health": { "max": 0 } }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.health.max", "out of range")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": { "health": { "max": -10 } }, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.fire.health.max", "out of range")]
    [InlineData("""{ "player": { "position": [0, 0], "damagePerSecond": -1 }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.damagePerSecond", "out of range")]
    [InlineData("""{ "player": { "position": [0, 0], "healPerSecond": 1e9 }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.player.healPerSecond", "out of range")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "trees": [ { "position": [1, 1], "kind": "palm" } ] }""", "$.trees[0].kind", "'palm' is not one of")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "ground": { "color": "green" } }""", "$.ground.color", "not a colour")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ { "area": [5, 5, 1, 1] } ] }""", "$.forests[0].area", "max must be greater")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": null }""", "$.bonfires", "null")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ null, { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ] }""", "$.bonfires[0]", "must not be null")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "trees": [ null ] }""", "$.trees[0]", "must not be null")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ null ] }""", "$.forests[0]", "must not be null")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "forests": [ { "area": [-5, -5, 5, 5], "kinds": [ "oak", null ] } ] }""", "$.forests[0].kinds[1]", "must not be null")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "decorations": [ null ] }""", "$.decorations[0]", "must not be null")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "trees": [ { "position": [0.4, 0.2], "kind": "oak" } ] }""", "$.trees[0].position", "on the player's start")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "decorations": [ { "kind": "rock", "position": [1.8, 0], "scale": 3 } ] }""", "$.decorations[0].position", "on the player's start")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ], "decorations": [ { "kind": "log", "position": [0, 1], "rotation": 0 } ] }""", "$.decorations[0].position", "on the player's start")]
    [InlineData("""{ "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0.5, 0.5], "lit": true }, { "position": [0.5, 10.5], "lit": false } ] }""", "$.bonfires[0].position", "on the player's start")]
    [InlineData("""{ "player": { "position": [0, 0] }, """, "$", "not valid JSON")]
    [InlineData("""[1, 2]""", "$", "expected an object")]
    public void Broken_file_names_the_place_and_what_is_wrong(string json, string path, string message)
    {
        var errors = LevelFileReader.Read("broken.json", json, out var level);
        Assert.Null(level);
        // Only the error at the expected path must be unique. A text may break other rules too, so
        // errors elsewhere are let through; cases that must give one error in all use
        // Assert.Single without a filter.
        var error = Assert.Single(errors, e => e.Path == path);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // A designer sees the error in this text form, so the file name has to come first.
        Assert.StartsWith("broken.json", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Type_errors_carry_the_line_number()
    {
        var json = "{\n  \"player\": {\n    \"position\": [0, 0],\n    \"speed\": true\n  },\n  \"fire\": {},\n  \"bonfires\": []\n}";
        var error = Assert.Single(LevelFileReader.Read("lines.json", json, out _));
        Assert.Equal(4, error.Line);
        // With a known line the form is file:line: path: message; without one the number and its
        // colon are left out.
        Assert.StartsWith("lines.json:4: $.player.speed:", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike a wrong type, a broken rule does not stop the reading: the values here all have the
    /// right type, so the checks run to the end and a designer can mend them in one go.
    /// </summary>
    [Fact]
    public void Every_broken_rule_is_reported_not_just_the_first()
    {
        // Four faults: a negative speed, a mass of zero, a bonfire at z = 300 beyond the ground's
        // edge, and no lit bonfire in the list.
        var json = """{ "player": { "position": [0, 0], "speed": -1, "mass": 0 }, "fire": {}, "bonfires": [ { "position": [0, 300] } ] }""";
        var errors = LevelFileReader.Read("many.json", json, out _);
        // The comparison is in order, so this also fixes the sequence: the player's fields before
        // the bonfires, and a single bonfire's fault before the one about the list as a whole.
        // Changing the order of the checks in the reader breaks this test.
        Assert.Equal(["$.player.speed", "$.player.mass", "$.bonfires[0].position", "$.bonfires"], errors.Select(e => e.Path));
    }

    [Fact]
    public void Missing_file_is_an_error_not_a_crash()
    {
        // The random part of the name makes sure that no such file exists in the temporary folder.
        var errors = LevelFileReader.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-level-" + Guid.NewGuid() + ".json"), out var level);
        Assert.Null(level);
        Assert.Contains("cannot be read", Assert.Single(errors).Message, StringComparison.Ordinal);
    }
}
