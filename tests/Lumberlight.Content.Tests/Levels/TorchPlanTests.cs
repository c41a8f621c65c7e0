using System.Numerics;
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>The fewest torches that light a level's unlit bonfires, and the chains that plant them.</summary>
public sealed class TorchPlanTests
{
    [Theory]
    [InlineData(3.0f, 1)] // close by: still one torch, planted off the straight line's end
    [InlineData(5.5f, 1)]
    [InlineData(11.0f, 1)] // one torch at 5.5 reaches a bonfire 5.5 further on
    [InlineData(11.05f, 2)]
    [InlineData(16.5f, 2)]
    [InlineData(16.6f, 3)]
    [InlineData(55.0f, 9)]
    public void Torches_for_a_distance(float distance, int torches)
    {
        Assert.Equal(torches, TorchPlan.TorchesFor(distance));
    }

    [Fact]
    public void Bonfires_lit_by_earlier_chains_start_later_ones()
    {
        // In a row 11 apart: one torch each, the second chain from the first bonfire it lit.
        var plan = TorchPlan.For(Level("""[ { "position": [0, 0], "lit": true }, { "position": [0, 22], "lit": false }, { "position": [0, 11], "lit": false } ]"""));

        Assert.Equal(2, plan.TorchesNeeded);
        Assert.Equal([2, 1], plan.Chains.Select(c => c.Bonfire));
        Assert.Equal(new Vector2(0, 11), plan.Chains[1].From);
    }

    [Fact]
    public void Every_chain_of_the_shipped_levels_keeps_the_planting_rules()
    {
        foreach (var (file, level) in LevelCatalog.Shipped().Levels)
        {
            var plan = TorchPlan.For(level);
            var network = level.bonfires.Where(b => b.lit).Select(b => new Vector2(b.position[0], b.position[1])).ToList();
            var lit = new HashSet<int>();
            foreach (var chain in plan.Chains)
            {
                Assert.True(chain.Clear, $"{file}: chain to bonfire {chain.Bonfire}");
                Assert.Contains(chain.From, network);
                foreach (var torch in chain.Torches)
                {
                    // Planted only where the nearest member of the network is 5.0 to 5.5 away.
                    var nearest = network.Min(m => Vector2.Distance(m, torch));
                    Assert.InRange(nearest, TorchPlan.MinSpacing - 1e-3f, TorchPlan.MaxSpacing + 1e-3f);
                    network.Add(torch);
                }

                var bonfire = level.bonfires[chain.Bonfire].position;
                Assert.True(Vector2.Distance(chain.Torches[^1], new Vector2(bonfire[0], bonfire[1])) <= TorchPlan.MaxSpacing + 1e-3f, file);
                foreach (var b in chain.AlsoLit.Prepend(chain.Bonfire))
                {
                    Assert.True(lit.Add(b), $"{file}: bonfire {b} lit twice");
                    network.Add(new Vector2(level.bonfires[b].position[0], level.bonfires[b].position[1]));
                }
            }

            Assert.Equal(level.bonfires.Count(b => !b.lit), lit.Count);
        }
    }

    [Fact]
    public void One_torch_between_two_bonfires_lights_both()
    {
        var plan = TorchPlan.For(Level("""[ { "position": [0, 0], "lit": true }, { "position": [2, 9], "lit": false }, { "position": [-2, 9], "lit": false } ]"""));

        Assert.Equal(1, plan.TorchesNeeded);
        Assert.Single(plan.Chains[0].AlsoLit);
    }

    [Fact]
    public void A_chain_that_would_leave_the_ground_is_not_clear()
    {
        // 2.5 from the lit bonfire and 1.5 from the edge: straight on, the torch would stand beyond the edge.
        var plan = TorchPlan.For(Level("""[ { "position": [0, 36], "lit": true }, { "position": [0, 38.5], "lit": false } ]"""));

        Assert.Single(plan.Chains);
        Assert.False(plan.Chains[0].Clear);
    }

    private static LevelFile Level(string bonfires)
    {
        var json = $$"""{ "player": { "position": [0, -3] }, "fire": {}, "bonfires": {{bonfires}} }""";
        var errors = LevelFileReader.Read("plan.json", json, out var level);
        Assert.Empty(errors);
        return level!;
    }
}
