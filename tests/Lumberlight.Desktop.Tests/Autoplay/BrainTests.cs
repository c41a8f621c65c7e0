using System.Numerics;
using Lumberlight.Desktop.Autoplay;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>
/// The built-in player's choices in small scenes laid out by hand: one lit bonfire at the origin whose light
/// reaches 6, a cold bonfire far east (further than the six torches in hand reach), and the player just inside
/// the light.
/// </summary>
public sealed class BrainTests
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Start = new(2f, 2f);

    public static TheoryData<string, float, int, float, float[], string> Scenes() => new()
    {
        // The stuck case: wood in hand, a weak fire and the only tree out in the fog. Fed, the light grows.
        { "no tree in the light", 0.25f, 3, 1f, [14f, 0f], "feeding the fire" },
        { "no tree in the light, fire nearly out", 0.1f, 2, 1f, [14f, 0f], "feeding the fire" },

        // A tree in the light and a fire that lasts the fetching: the wood is fetched first.
        { "a tree in the light", 0.4f, 3, 1f, [-3f, 3f], "felling a tree" },

        // A tree in the light but the fire would go out before the player was back with it.
        { "a tree in the light, fire nearly out", 0.04f, 2, 1f, [-3f, 3f], "feeding the fire" },

        // No wood to feed and the only tree deep in the fog: the health in hand does not last the trip there and
        // back, so the player heals in the light first.
        { "a tree deep in the fog, hurt", 0.3f, 0, 0.55f, [14f, 0f], "healing" },
        { "a tree deep in the fog, healthy", 0.3f, 0, 1f, [14f, 0f], "felling a tree" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_player_chooses_as_a_player_would(string scene, float fire, int wood, float health, float[] tree, string doing)
    {
        var sight = Scene(fire, wood, health, new Vector2(tree[0], tree[1]));
        var brain = new Brain();
        brain.NewLevel();

        var push = brain.Decide(sight, Frame, out var returnTorch);

        Assert.False(returnTorch, scene);
        Assert.Equal(doing, brain.Doing);
        if (doing == "feeding the fire")
        {
            // Straight at the bonfire.
            Assert.True(Vector2.Dot(push, Vector2.Normalize(-Start)) > 0.9f, $"{scene}: pushed {push}");
        }
    }

    [Fact]
    public void A_player_with_wood_and_no_tree_in_reach_walks_back_and_feeds_until_the_wood_is_gone()
    {
        // Gathering began with the fire low; the wood came from trees now felled, and the last one stands out
        // in the fog. The player walks back, feeds every piece, and only then goes out for the tree.
        var sight = Scene(fire: 0.15f, wood: 3, health: 1f, tree: new Vector2(14f, 0f));
        var brain = new Brain();
        brain.NewLevel();
        for (var frame = 0; frame < 600 && sight.Wood > 0; frame++)
        {
            var push = brain.Decide(sight, Frame, out _);
            Assert.Equal("feeding the fire", brain.Doing);
            sight.Player += push * 5f * Frame;
            if (Vector2.Distance(sight.Player, Vector2.Zero) < 1.6f && frame % 15 == 0)
            {
                sight.Wood--;
                sight.Fire += 0.03f;
            }
        }

        Assert.Equal(0, sight.Wood);
        brain.Decide(sight, Frame, out _);
        Assert.Equal("felling a tree", brain.Doing);
    }

    [Fact]
    public void A_goal_that_gains_nothing_for_long_is_dropped_for_another()
    {
        // The player pushes at a tree that never falls (the scene does not move it): after half a minute of
        // game time without wood gained, a torch planted or the fire fed it turns to the other goal, and the
        // tree is left until no other stands.
        var sight = Scene(fire: 0.3f, wood: 0, health: 1f, tree: new Vector2(-3f, 3f));
        sight.Trees.Add(new Vector2(-4f, -3f));
        var brain = new Brain();
        brain.NewLevel();
        for (var frame = 0; frame < 29 * 60; frame++)
        {
            brain.Decide(sight, Frame, out _);
        }

        Assert.Equal(0, brain.Switches);
        Assert.Equal("felling a tree", brain.Doing);
        for (var frame = 0; frame < 2 * 60; frame++)
        {
            brain.Decide(sight, Frame, out _);
        }

        Assert.Equal(1, brain.Switches);
        Assert.NotEqual("felling a tree", brain.Doing);

        // Later, gathering again, it goes for the other tree.
        sight.Player = new Vector2(-2f, 2f);
        for (var frame = 0; frame < 31 * 60 && brain.Doing != "felling a tree"; frame++)
        {
            brain.Decide(sight, Frame, out _);
        }

        var push = brain.Decide(sight, Frame, out _);
        Assert.Equal("felling a tree", brain.Doing);
        Assert.True(Vector2.Dot(push, Vector2.Normalize(new Vector2(-4f, -3f) - sight.Player)) > 0.9f, $"pushed {push}");
    }

    [Fact]
    public void A_player_hurt_where_the_light_seems_to_reach_walks_back_to_the_fire()
    {
        // A weak fire reveals the edge of its reach only faintly: the player stands 4.5 from the bonfire, inside
        // its radius of 6, chopping a tree, and still loses health. Below half health it walks back in, to the bonfire.
        var sight = Scene(fire: 0.3f, wood: 0, health: 0.7f, tree: new Vector2(4.8f, -1f));
        sight.Player = new Vector2(4.5f, 0f);
        var brain = new Brain();
        brain.NewLevel();
        var push = Vector2.Zero;
        var from = sight.Player;
        for (var frame = 0; frame < 3 * 60 && brain.Doing != "back to the light"; frame++)
        {
            from = sight.Player;
            push = brain.Decide(sight, Frame, out _);
            sight.Player += push * 5f * Frame;
            sight.Health -= 0.1f * Frame;
        }

        Assert.InRange(sight.Health, 0.4f, 0.5f);

        Assert.Equal("back to the light", brain.Doing);
        Assert.True(Vector2.Dot(push, Vector2.Normalize(-from)) > 0.9f, $"pushed {push} at {from}");
    }

    [Fact]
    public void Out_of_torches_with_a_bonfire_still_cold_the_chain_is_taken_back_and_planted_anew()
    {
        // Every torch went into a crooked chain (planted on the way to trees) that stops short of the cold
        // bonfire: the player presses the return button until it hides, then plants a straight chain.
        var sight = Scene(fire: 0.6f, wood: 0, health: 1f, tree: new Vector2(-30f, 30f));
        sight.Torches = 0;
        sight.CanReturnTorch = true;
        sight.Members.Add(new Member(new Vector2(0f, 5.25f), 4f, IsTorch: true));
        sight.Members.Add(new Member(new Vector2(5f, 9f), 4f, IsTorch: true));
        sight.Members.Add(new Member(new Vector2(10f, 10f), 4f, IsTorch: true));
        var brain = new Brain();
        brain.NewLevel();

        for (var frame = 0; frame < 60 && sight.CanReturnTorch; frame++)
        {
            brain.Decide(sight, Frame, out var returnTorch);
            if (returnTorch)
            {
                sight.Members.RemoveAt(sight.Members.Count - 1);
                sight.Torches++;
                sight.CanReturnTorch = sight.Members.Count > 1;
            }
        }

        Assert.Equal(3, sight.Torches);
        Assert.Equal(3, brain.TorchesTakenBack);
        for (var frame = 0; frame < 300 && brain.Doing != "planting torches"; frame++)
        {
            sight.Player += brain.Decide(sight, Frame, out _) * 5f * Frame;
        }

        Assert.Equal("planting torches", brain.Doing);
    }

    [Fact]
    public void Out_of_torches_again_on_the_same_bonfire_the_level_is_given_up()
    {
        // A chain planted anew that still runs out of torches: the level cannot be won this way, so the player
        // retries it rather than taking the same torches back for good.
        var sight = Scene(fire: 0.6f, wood: 0, health: 1f, tree: new Vector2(-30f, 30f));
        var brain = new Brain();
        brain.NewLevel();
        for (var round = 0; round < 3 && !brain.GivingUp; round++)
        {
            sight.Torches = 0;
            sight.CanReturnTorch = true;
            sight.Members.Add(new Member(new Vector2(5.25f, 0f), 4f, IsTorch: true));
            for (var frame = 0; frame < 60 && sight.CanReturnTorch && !brain.GivingUp; frame++)
            {
                brain.Decide(sight, Frame, out var returnTorch);
                if (returnTorch)
                {
                    sight.Members.RemoveAt(sight.Members.Count - 1);
                    sight.Torches++;
                    sight.CanReturnTorch = false;
                }
            }

            // A frame with the torch in hand and the button hidden, before it goes astray again.
            brain.Decide(sight, Frame, out _);
        }

        Assert.True(brain.GivingUp);
        Assert.InRange(brain.TorchesTakenBack, 1, 2);
    }

    [Fact]
    public void A_fire_out_for_long_with_no_wood_in_hand_gives_the_level_up()
    {
        // The only tree stands deep in the fog and the fire bar is empty: the player tries for a while, then
        // retries the level instead of going back and forth until the time runs out.
        var sight = Scene(fire: 0f, wood: 0, health: 1f, tree: new Vector2(-30f, 30f));
        var brain = new Brain();
        brain.NewLevel();
        for (var frame = 0; frame < 40 * 60; frame++)
        {
            brain.Decide(sight, Frame, out _);
        }

        Assert.False(brain.GivingUp);
        for (var frame = 0; frame < 10 * 60; frame++)
        {
            brain.Decide(sight, Frame, out _);
        }

        Assert.True(brain.GivingUp);
        Assert.Equal("giving up", brain.Doing);
    }

    [Theory]
    [InlineData(0.44f, "planting torches")]
    [InlineData(0.08f, "felling a tree")]
    public void The_last_cold_bonfire_a_few_torches_away_is_lit_before_wood_is_fetched(float fire, string doing)
    {
        // The chain to the level's last cold bonfire has four torches to go and ten in hand, and the fire just
        // fell below where wood is fetched: lighting it wins the level, so while the fire lasts the walk it is
        // lit first (going for wood cost Ember Ridge its spare torches on the way to far trees). A fire that
        // would go out on the way is fed first.
        var sight = Scene(fire, wood: 0, health: 1f, tree: new Vector2(-3f, 3f));
        sight.Torches = 10;
        for (var i = 1; i <= 4; i++)
        {
            sight.Members.Add(new Member(new Vector2(i * 5.25f, 0f), 6f, IsTorch: true));
        }

        var brain = new Brain();
        brain.NewLevel();

        brain.Decide(sight, Frame, out _);

        Assert.Equal(doing, brain.Doing);
    }

    private static Sight Scene(float fire, int wood, float health, Vector2 tree)
    {
        var sight = new Sight
        {
            Player = Start,
            Fire = fire,
            Wood = wood,
            Health = health,
            Torches = 6,
            Ground = new Obstacle(new Vector2(-50f), new Vector2(50f)),
        };
        sight.Members.Add(new Member(Vector2.Zero, 6f, IsTorch: false));
        sight.Lit.Add(Vector2.Zero);
        sight.Unlit.Add(new Vector2(40f, 0f));
        sight.Obstacles.Add(new Obstacle(new Vector2(-0.8f), new Vector2(0.8f)));
        sight.Trees.Add(tree);
        return sight;
    }
}
