using System.Numerics;
using Game.Scripts.Inventory;
using Vetrik.Pool;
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

    [Fact]
    public void Kept_walks_find_the_loose_wood_a_fresh_look_finds()
    {
        // The sight keeps what its last walk over the scene found while the scene's layout stands still: after
        // each change a fresh sight and the kept one must see the same wood.
        using var rig = new AutoplayRig(0, levelsToWin: 1);
        rig.Run(1f);
        var kept = new Sight();
        void LookAgain(int expected)
        {
            for (var i = 0; i < 8; i++)
            {
                kept.Look(rig.Host); // one look in eight walks the scene
            }

            var fresh = new Sight();
            fresh.Look(rig.Host);
            Assert.Equal(fresh.LooseWood, kept.LooseWood);
            Assert.Equal(expected, kept.LooseWood.Count);
        }

        LookAgain(0);
        var wood = MorvelPool.Get<InventoryResource>("wood");
        wood.transform.position = new Vector3(2f, 0.3f, 1f);
        LookAgain(1);
        wood.transform.position = new Vector3(-2f, 0.3f, 1f);
        LookAgain(1);
        wood.gameObject.SetActive(false);
        LookAgain(0);
        wood.gameObject.SetActive(true);
        LookAgain(1);
        var second = MorvelPool.Get<InventoryResource>("wood");
        second.transform.position = new Vector3(0f, 0.3f, 3f);
        LookAgain(2);
        second.ItemCollider!.enabled = false;
        LookAgain(1);
        MorvelPool.Return(wood);
        LookAgain(0);
    }
}
