using System.Numerics;
using Lumberlight.Desktop.Autoplay;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>The built-in player's way through the lit network, on networks laid out by hand (the player stands at the origin).</summary>
public sealed class RouteTests
{
    // A hook of members from the origin east, north and back west: the straight walk from the origin to its end
    // leaves every member's reach, so the way runs member to member.
    private static readonly Vector2[] Hook = [new(0, 0), new(5, 0), new(10, 0), new(10, 5), new(10, 10), new(5, 10)];

    [Fact]
    public void A_torch_swapped_for_another_between_two_plans_is_planned_with_where_it_stands_now()
    {
        var sight = new Sight();
        var route = new Route();

        // A stray torch west of the start, and a plan towards the hook's end.
        Lay(sight, [.. Hook, new(-5, 0)]);
        Assert.Equal(new Vector2(10, 5), route.Next(sight, new Vector2(5, 10.8f), 5));

        // The stray is taken back and a torch planted at the hook's far end: as many members as before, the
        // first in its place. The only way there is round the hook; a plan from the old map would join the new
        // torch to the start and send the player nowhere.
        Lay(sight, [.. Hook, new(0, 10)]);
        Assert.Equal(new Vector2(10, 5), route.Next(sight, new Vector2(0, 10.8f), 6));
        Assert.Equal(new Route().Next(sight, new Vector2(0, 10.8f), 6), route.Next(sight, new Vector2(0, 10.8f), 6));
    }

    [Fact]
    public void A_torch_taken_back_leaves_no_way_through_where_it_stood()
    {
        var sight = new Sight();
        var route = new Route();
        Lay(sight, [.. Hook, new(0, 10)]);
        Assert.Equal(new Vector2(10, 5), route.Next(sight, new Vector2(0, 10.8f), 6));

        // The hook's middle is taken back and planted again beside the start: the far end is cut off, and the
        // planner says so by sending the player straight at the goal rather than along a chain that is gone.
        Lay(sight, [new(0, 0), new(5, 0), new(10, 0), new(-5, 0), new(10, 10), new(5, 10), new(0, 10)]);
        Assert.Equal(new Vector2(0, 10.8f), route.Next(sight, new Vector2(0, 10.8f), 6));
    }

    private static void Lay(Sight sight, Vector2[] members)
    {
        sight.Members.Clear();
        foreach (var at in members)
        {
            sight.Members.Add(new Member(at, 6f, IsTorch: at != Vector2.Zero));
        }
    }
}
