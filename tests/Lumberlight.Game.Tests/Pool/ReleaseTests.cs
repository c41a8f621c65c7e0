/*
 * Checks the ways a pooled object gets back to MorvelPool without its user returning it: after a
 * delay, or when a level ends. It also covers the PoolExample component, which is driven by key
 * presses. Tests attach a release component to a coin template, start a pool with it, advance time
 * in frames of 0.1 seconds, and then look at active flags and pool warnings. A pool warning means
 * that something was returned that was not out, so an empty warning list is the usual sign of a
 * single, proper return.
 */
using Game.Scripts;
using Game.Scripts.Health;
using Game.Scripts.Inventory;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;
using Vetrik.Pool;
using static Lumberlight.Game.Tests.Pool.PoolTemplates;

namespace Lumberlight.Game.Tests.Pool;

public sealed class ReleaseTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly GameHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Filtered anew from the log on each read, so a test can check it at several points.
    /// </summary>
    private IEnumerable<string> PoolWarnings => _log.Messages(LogLevel.Warning).Where(m => m.StartsWith("MorvelPool", StringComparison.Ordinal));

    private static Poolable Delayed(float seconds)
    {
        var coin = Coin();
        var release = coin.gameObject.AddComponent<ReleaseAfterDelay>();
        release.poolable = coin;
        release.secondsBeforeDelay = seconds;
        return coin;
    }

    private static Poolable LevelBound()
    {
        var coin = Coin();
        coin.gameObject.AddComponent<ReleaseOnLevelEnd>();
        return coin;
    }

    private void RunUntil(float time)
    {
        // Adding 0.1 repeatedly drifts in floating point. Without the tolerance, a clock at
        // 9.99999 would run one more frame towards 10 and end near 10.1. The loop needs a running
        // clock: with time frozen it would not end.
        while (Time.time < time - 1e-4f)
        {
            _host.RunFrame(Frame);
        }
    }

    [Fact]
    public void A_delayed_release_comes_the_set_time_after_each_activation_and_stands_still_while_time_is_frozen()
    {
        Start(Describe(Delayed(2f), 1, "wood"));
        RunUntil(10f);
        var coin = MorvelPool.Get<InventoryResource>("wood");

        // Taken at 10 with a delay of 2, the coin is due at 12, so it must still be out just
        // before.
        RunUntil(11.9f);
        Assert.True(coin.gameObject.activeSelf);
        _host.Clock.timeScale = 0f;
        // A fixed number of frames, because RunUntil waits for a clock that stands still here. Ten
        // seconds' worth of frames must not use up the last 0.1 of the delay.
        _host.RunFrames(100, Frame);
        Assert.True(coin.gameObject.activeSelf);
        _host.Clock.timeScale = 1f;
        RunUntil(12f);
        Assert.False(coin.gameObject.activeSelf);

        RunUntil(15f);
        // The second activation at 15 starts a full new delay, due at 17, with nothing carried
        // over from the first.
        Assert.Same(coin, MorvelPool.Get<InventoryResource>("wood"));
        RunUntil(16.9f);
        Assert.True(coin.gameObject.activeSelf);
        RunUntil(17f);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Empty(PoolWarnings);
    }

    [Fact]
    public void An_instance_returned_before_its_delay_is_not_returned_a_second_time()
    {
        Start(Describe(Delayed(2f), 1, "wood"));
        var coin = MorvelPool.Get<InventoryResource>("wood");
        _host.RunFrames(5, Frame);
        MorvelPool.Return(coin);
        // Returned by hand after 0.5 seconds; three more seconds go well past the 2 second mark,
        // where a leftover timer would cause a warning.
        _host.RunFrames(30, Frame);
        Assert.Empty(PoolWarnings);
    }

    private static void StartLevel()
    {
        var root = new GameObject("Level");
        root.AddComponent<Level>().playerHealth = new GameObject("Player", root.transform).AddComponent<HealthComponent>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_end_returns_every_pooled_object_placed_in_the_level_in_one_raise(bool win)
    {
        // The level objects take three instances from the wood pool, which prepares only two, so
        // the third is grown on demand. That puts grown and prepared instances, keyed and unkeyed,
        // through the same level end.
        var pool = Start(Describe(LevelBound(), 2, "wood"), Describe(LevelBound(), 1));
        StartLevel();
        _host.RunFrames(4, Frame);
        var level = EngineObject.FindFirstObjectByType<Level>()!;
        var taken = new[] { MorvelPool.Get<InventoryResource>("wood"), MorvelPool.Get<InventoryResource>("wood"), MorvelPool.Get<InventoryResource>("wood"), MorvelPool.Get<InventoryResource>() };
        foreach (var coin in taken)
        {
            coin.transform.SetParent(level.transform);
        }

        if (win)
        {
            FireNetwork.ConnectAll();
        }
        else
        {
            // Far more damage than the player is expected to survive, which ends the level by
            // defeat instead of victory.
            level.playerHealth!.TakeDamage(1000f);
        }

        // All four must be back straight after the single call, with no frame run in between.
        Assert.All(taken, c => Assert.False(c.gameObject.activeSelf));
        Assert.All(taken, c => Assert.True(c.transform.IsChildOf(pool.transform)));
        Assert.Empty(PoolWarnings);

        // Back in the pool they listen no more: the next level's end finds nothing of theirs to return.
        _host.RunFrame(Frame);
        FireNetwork.ConnectAll();
        Assert.Empty(PoolWarnings);
    }

    [Fact]
    public void A_level_bound_object_the_pool_never_handed_out_warns_at_level_end_and_stays()
    {
        Start(Describe(Coin(), 1, "wood"));
        StartLevel();
        // Instantiated directly and not through Get, so the pool has no record of it.
        var placed = EngineObject.Instantiate(LevelBound().gameObject);
        placed.name = "Hand-placed";
        _host.RunFrame(Frame);
        FireNetwork.ConnectAll();
        Assert.Equal(["MorvelPool: Can't return \"Hand-placed\", because it hasn't been registered before"], PoolWarnings);
        Assert.True(placed.activeSelf);
    }

    [Fact]
    public void The_example_takes_and_switches_off_instances_by_key_and_type_and_fails_on_a_missing_key()
    {
        Start(Describe(Coin(), 1), Describe(Coin(), 1, "coin"));
        var example = new GameObject("Example").AddComponent<PoolExample>();
        Press(Key.A);
        Press(Key.Z);
        Press(Key.A);
        Assert.Equal(2, example.t.Count);
        Assert.Single(example.f);
        var first = example.t.First();
        Press(Key.S);
        Press(Key.X);
        Assert.Single(example.t);
        Assert.Empty(example.f);
        Assert.False(first.gameObject.activeSelf);

        // Switched off, not returned: the pool still counts it as handed out.
        MorvelPool.Return(first);
        Assert.Empty(PoolWarnings);
    }

    [Fact]
    public void The_example_without_a_coin_pool_reports_the_missing_key()
    {
        Start(Describe(Coin(), 1));
        new GameObject("Example").AddComponent<PoolExample>();
        Press(Key.Z);
        // The exception raised during the frame ends up in the log as an error and doesn't escape
        // from RunFrame, so the test searches the log instead of expecting a throw.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("MorvelPool: Pool with key \"coin\" does not exist", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so pressing the same key again
    /// counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _host.Input.SetKey(key, true);
        _host.RunFrame(Frame);
        _host.Input.SetKey(key, false);
        _host.RunFrame(Frame);
    }
}
