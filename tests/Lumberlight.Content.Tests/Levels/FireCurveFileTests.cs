/*
 * Checks how LevelFileReader.Read turns the fire section of a level file into light curves, and
 * how it refuses a broken one. Level wraps a fire fragment in a small level that the reader
 * otherwise accepts, so the outcome of Read depends on the fragment alone. One test evaluates the
 * curves it gets back; the other expects no level and an error that names the place.
 */
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

public sealed class FireCurveFileTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON, so only the doubled braces around
    /// fire are filled in.
    /// </summary>
    private static string Level(string fire) => $$"""
        {
          "player": { "position": [0, 0] },
          "fire": {{fire}},
          "bonfires": [ { "position": [0, 3], "lit": true }, { "position": [0, 13], "lit": false } ]
        }
        """;

    [Fact]
    public void Curves_are_read_with_their_keys_and_tangents_and_unnamed_ones_take_the_defaults()
    {
        var json = Level("""
            { "bonfire": { "lightRadius": { "keys": [
                { "time": 0, "value": 2, "outTangent": 4 },
                { "time": 1, "value": 10, "inTangent": 12 } ] } } }
            """);
        Assert.Empty(LevelFileReader.Read("curves.json", json, out var level));
        var curve = level!.fire.bonfire.lightRadius.ToCurve();
        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(10f, curve.Evaluate(1f));

        // Hermite halfway: (2 + 10) / 2 + (4 - 12) / 8.
        Assert.Equal(5f, curve.Evaluate(0.5f), 5);
        // The bonfire section is there but names only lightRadius, so this field falls back on its
        // own; the torch section checked below is missing as a whole and still gets a curve that
        // rises with the fire.
        Assert.Equal(0.25f, level.fire.bonfire.woodTimeRequest);
        Assert.True(level.fire.torch.lightRadius.ToCurve().Evaluate(1f) > level.fire.torch.lightRadius.ToCurve().Evaluate(0f));
    }

    [Theory]
    [InlineData("""{ "bonfire": { "lightRadius": { "keys": [] } } }""", "$.fire.bonfire.lightRadius.keys", "at least one key")]
    [InlineData("""{ "torch": { "revealForce": { "keys": [ { "time": 0.5, "value": 0.5 }, { "time": 0.2, "value": 1 } ] } } }""", "$.fire.torch.revealForce.keys[1].time", "in order of time: 0.2 does not come after 0.5")]
    [InlineData("""{ "torch": { "lightRadius": { "keys": [ { "time": 0, "value": 1 }, { "time": 0, "value": 3 } ] } } }""", "$.fire.torch.lightRadius.keys[1].time", "in order of time")]
    [InlineData("""{ "bonfire": { "revealForce": { "keys": [ { "time": 0, "value": 2 } ] } } }""", "$.fire.bonfire.revealForce.keys[0].value", "out of range 0.01 to 1")]
    [InlineData("""{ "bonfire": { "lightRadius": { "keys": [ { "time": 0, "value": -1 } ] } } }""", "$.fire.bonfire.lightRadius.keys[0].value", "out of range")]
    [InlineData("""{ "bonfire": { "flame": { "glow": { "keys": [ null ] } } } }""", "$.fire.bonfire.flame.glow.keys[0]", "must not be null")]
    [InlineData("""{ "torch": { "flame": { "embers": { } } } }""", "$.fire.torch.flame.embers", "missing required field 'keys'")]
    [InlineData("""{ "bonfire": { "lightRadius": { "keys": [ { "time": "soon", "value": 1 } ] } } }""", "$.fire.bonfire.lightRadius.keys[0].time", "wrong type: expected a number")]
    [InlineData("""{ "bonfire": { "lightRadius": null } }""", "$.fire.bonfire.lightRadius", "null")]
    [InlineData("""{ "bonfire": { "woodTimeRequest": -0.5 } }""", "$.fire.bonfire.woodTimeRequest", "out of range")]
    public void A_broken_curve_is_refused_naming_the_file_and_the_place(string fire, string path, string message)
    {
        var errors = LevelFileReader.Read("curves.json", Level(fire), out var level);
        Assert.Null(level);
        // Exactly one error must carry this path; errors at other paths would not fail the test.
        // Keys count from zero: times 0.5 then 0.2 are reported at keys[1], the later key, and
        // equal times are refused too.
        var error = Assert.Single(errors, e => e.Path == path);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("curves.json", error.ToString(), StringComparison.Ordinal);
    }
}
