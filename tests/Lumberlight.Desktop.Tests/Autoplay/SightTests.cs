using Lumberlight.Desktop.Autoplay;

namespace Lumberlight.Desktop.Tests.Autoplay;

/// <summary>What the built-in player sees of a shipped level.</summary>
public sealed class SightTests
{
    [Theory]
    [MemberData(nameof(AutoplayTests.ShippedLevels), MemberType = typeof(AutoplayTests))]
    public void Nothing_of_the_player_is_taken_for_ground_to_walk_round(int level)
    {
        // The player's body and its axe (whose strike capsule is switched off) move with it: read as solid where
        // the level began, they left a block beside the first bonfire that the steering kept turning away from.
        using var rig = new AutoplayRig(level, levelsToWin: 1);
        rig.Run(AutoplayRig.Step);
        var sight = new Sight();
        sight.Look(rig.Host);

        Assert.True(sight.Playing);
        Assert.DoesNotContain(sight.Obstacles, o => o.Blocks(sight.Player, 1f));
    }
}
