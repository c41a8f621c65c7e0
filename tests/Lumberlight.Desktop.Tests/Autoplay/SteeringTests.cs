using System.Numerics;
using Lumberlight.Desktop.Autoplay;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>The built-in player's way round what stands in its path, in a scene laid out by hand.</summary>
public sealed class SteeringTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_wide_block_across_the_way_is_walked_round_on_one_side()
    {
        // A long log lies across the way to the bonfire. Turning afresh every frame to whichever side is nearer
        // sent the player left and right by turns in front of it until the watch for standing still stepped it
        // aside, again and again.
        var block = new Obstacle(new Vector2(-3f, -2.8f), new Vector2(3f, -2.2f));
        var bonfire = new Obstacle(new Vector2(-0.85f), new Vector2(0.85f));
        var sight = new Sight { Player = new Vector2(0.2f, -6f), Ground = new Obstacle(new Vector2(-50f), new Vector2(50f)) };
        sight.Members.Add(new Member(Vector2.Zero, 6f, IsTorch: false));
        sight.Obstacles.Add(bonfire);
        sight.Obstacles.Add(block);
        var steering = new Steering();

        var seconds = 0f;
        for (; seconds < 20f && Vector2.Distance(sight.Player, Vector2.Zero) > 1.6f; seconds += Frame)
        {
            var next = sight.Player + (steering.Towards(sight, Vector2.Zero, Frame, goalIsSolid: true) * 5f * Frame);

            // The body (its radius 0.35) stops at anything solid.
            if (!block.Blocks(next, 0.35f) && !bonfire.Blocks(next, 0.35f))
            {
                sight.Player = next;
            }
        }

        Assert.True(seconds < 6f, $"{seconds:0.0} s to the bonfire, at {sight.Player}");
    }
}
