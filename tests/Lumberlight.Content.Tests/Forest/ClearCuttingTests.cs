using System.Numerics;
using Game.Scripts;
using Lumberlight.Content.Tests.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Vetrik.Pool;
using Xunit.Abstractions;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Content.Tests.Forest;

public sealed class ClearCuttingTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The woodcutter fells trees of the first level with his axe, one after another, standing at each (put
    /// there, facing it) until it falls and its wood is in his pack. The pool's sets stay as they were made
    /// ahead, instead of growing by a burst and a few logs with every felled tree. (All 143 trees take about
    /// 18,000 frames and end the same way; the first 30 show it in a fifth of the time.)
    /// </summary>
    [Fact]
    public void Felling_tree_after_tree_keeps_the_pool_at_its_made_ahead_size()
    {
        var level = StartedGame.FirstLevel(_host, frames: 40);
        GameSettings.SoundVolume = 0f;
        var player = level.playerHealth!.GetComponent<Rigidbody>()!;
        var inventory = player.GetComponent<GameInventory>()!;
        var pool = EngineObject.FindFirstObjectByType<MorvelPool>()!;
        var wood = pool.transform.GetChild(0);
        var bursts = pool.transform.GetChild(1);
        var (woodBefore, burstsBefore) = (wood.childCount, bursts.childCount);
        var trees = EngineObject.FindObjectsByType<ForestTree>().Take(30).ToList();
        var perTree = trees[0].woodCount;
        var frames = 0;
        var felled = 0;

        foreach (var tree in trees)
        {
            // Stand just short of the trunk, facing it, where a player who walked up to it would be; when
            // another trunk is in the way there, come from another side.
            var at = tree.transform.position;
            level.playerHealth.Healing(level.playerHealth.MaxHealth); // the fog would wear him out long before the last tree
            var reach = (0.32f * tree.transform.localScale.X) + 0.5f;
            for (var side = 0; side < 8 && !tree.IsDestroyed; side++)
            {
                var angle = side * MathF.PI / 4f;
                var from = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
                player.MovePosition(at + (from * reach));
                player.MoveRotation(Rotations.LookRotation(-from, Vector3.UnitY));
                player.velocity = Vector3.Zero;
                for (var i = 0; i < 240 && !tree.IsDestroyed; i++, frames++)
                {
                    _host.RunFrame(1f / 60f);
                }
            }

            Assert.True(tree.IsDestroyed, $"tree {felled} at {at} still stands with {tree.treeHp!.CurrentHealth}; player at {player.position}, facing {player.transform.forward}");
            felled++;
            _host.RunSeconds(1.5f);
        }

        _host.RunSeconds(3f);
        output.WriteLine($"{trees.Count} trees felled in {frames} frames; wood in pack {inventory.GetItemsCount("Wood")}; " +
            $"pool: wood {woodBefore} -> {wood.childCount}, tree_destroy {burstsBefore} -> {bursts.childCount}");
        Assert.Equal(trees.Count * perTree, inventory.GetItemsCount("Wood"));
        Assert.Equal(burstsBefore, bursts.childCount);
        Assert.Equal(woodBefore, wood.childCount);
    }
}
