using System.Numerics;
using Lumberlight.Desktop.Autoplay;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>Where the built-in player plants the next torch, in a scene laid out by hand.</summary>
public sealed class RingPointTests
{
    [Fact]
    public void Of_the_torches_that_light_a_bonfire_the_one_towards_the_next_cold_bonfire_is_planted()
    {
        // A chain from the lit bonfire at the origin nears the cold one east; another waits far north. A torch
        // straight at the east bonfire lights it as well as one a little north of it, but only the second
        // starts the chain north: the straight one leaves the next chain a torch longer.
        var east = new Vector2(13f, 9f);
        var north = new Vector2(3f, 22f);
        var sight = new Sight { Ground = new Obstacle(new Vector2(-50f), new Vector2(50f)) };
        sight.Members.Add(new Member(Vector2.Zero, 6f, IsTorch: false));
        sight.Members.Add(new Member(new Vector2(4.2f, 2.8f), 4f, IsTorch: true));
        sight.Members.Add(new Member(new Vector2(8.3f, 5.7f), 4f, IsTorch: true));
        sight.Unlit.Add(east);
        sight.Unlit.Add(north);
        sight.Obstacles.Add(new Obstacle(east - new Vector2(0.85f), east + new Vector2(0.85f)));

        var (anchor, point) = RingPoint.Find(sight, east);

        var from = sight.Members[anchor].At;
        var planted = from + (Vector2.Normalize(point - from) * 5f);
        Assert.True(Vector2.Distance(planted, east) < 5.5f, $"planted at {planted}, {Vector2.Distance(planted, east):0.00} from the bonfire");
        Assert.True(Vector2.Distance(point, north) < 13f, $"aimed at {point}, {Vector2.Distance(point, north):0.00} from the next bonfire");
    }
}
