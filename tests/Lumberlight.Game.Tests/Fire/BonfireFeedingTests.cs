/*
 * Checks how a bonfire takes wood from a player in reach, heals the fire and sends the piece
 * flying. Level builds the bonfires, their triggers and the wood pool and lets them start; Player
 * then places a visitor, and the tests step the host by Step. Wood counts and health changes go
 * into the shared _events list, so one comparison checks both the values and their order.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Fire;
using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Lumberlight.Game.Tests.Pool;
using GameInventory = Game.Scripts.Inventory.Inventory;

namespace Lumberlight.Game.Tests.Fire;

public sealed class BonfireFeedingTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly GameHost _host = new();
    private readonly List<string> _events = [];

    public void Dispose() => _host.Dispose();

    private FireLevel Level(float health, float unlitAt = 30f)
    {
        var level = FireLevel.Create(health: health, unlit: new Vector3(unlitAt, 0f, 0f));
        // The lit and unlit bonfires get the same trigger, so a difference in behaviour comes from
        // being lit and not from reach.
        foreach (var bonfire in (Bonfire[])[level.Start, .. level.Unlit])
        {
            var reach = bonfire.gameObject.AddComponent<SphereCollider>();
            reach.isTrigger = true;
            reach.radius = 2f;
        }

        level.Health.HealthChangeEvent += () => _events.Add("fire " + level.Health.CurrentHealth);
        PoolTemplates.Start(PoolTemplates.Describe(Wood(), 2, "wood"));
        // These frames let the level and the pool start before a player arrives, so the first
        // piece is not held up by set-up.
        _host.RunFrames(3, Step);
        return level;
    }

    private static Vetrik.Pool.Poolable Wood()
    {
        var poolable = PoolTemplates.Coin("Wood");
        var resource = poolable.GetComponent<InventoryResource>()!;
        resource.rb = poolable.gameObject.AddComponent<Rigidbody>();
        resource.rb.useGravity = false;
        resource.itemCollider = poolable.gameObject.AddComponent<BoxCollider>();
        // A flight lasts half a second; the flight test waits 0.6 s so that it is surely over.
        resource.curveMotion!.moveTime = 0.5f;
        resource.curveMotion.height = 1f;
        return poolable;
    }

    private GameInventory Player(Vector3 at, int wood, bool withInventory = true)
    {
        var player = new GameObject("Player");
        player.transform.position = at;
        // Without gravity the player stays where the test puts it, inside or outside a trigger.
        player.AddComponent<Rigidbody>().useGravity = false;
        player.AddComponent<CapsuleCollider>();
        if (!withInventory)
        {
            return null!;
        }

        var inventory = player.AddComponent<GameInventory>();
        // The stock is added before the event is hooked up, so it does not appear in _events.
        inventory.AddItem("Wood", wood);
        inventory.ItemCountChangeEvent += (name, count) => _events.Add(name + " " + count);
        return inventory;
    }

    /// <summary>Steps until the inventory holds no wood; the times at which each piece was taken.</summary>
    private List<float> TakeTimes(GameInventory inventory, float seconds)
    {
        var times = new List<float>();
        var last = inventory.GetItemsCount("Wood");
        // Runs for the whole time given, even once the wood is gone, and notes a time for each
        // frame in which the count changed. The small slack keeps rounding in the summed t from
        // dropping the last step.
        for (var t = Step; t <= seconds + 1e-4f; t += Step)
        {
            _host.RunFrame(Step);
            var now = inventory.GetItemsCount("Wood");
            if (now != last)
            {
                times.Add(t);
                last = now;
            }
        }

        return times;
    }

    [Fact]
    public void A_lit_bonfire_takes_one_piece_per_quarter_second_each_healing_the_fire_by_3_up_to_its_maximum()
    {
        Level(health: 95f);
        var inventory = Player(new Vector3(1f, 0f, 0f), wood: 3);

        var times = TakeTimes(inventory, 1.5f);

        Assert.Equal(3, times.Count);
        for (var i = 1; i < times.Count; i++)
        {
            // The pause is counted in frames and looked at in physics steps: 0.25 s, rounded up to a step.
            Assert.InRange(times[i] - times[i - 1], 0.25f - 1e-4f, 0.25f + Step + 1e-4f);
        }

        // The count drops before the fire heals. The second piece is capped, 98 + 3 becoming 100,
        // and the third is taken at full health and raises no fire event.
        Assert.Equal(["Wood 2", "fire 98", "Wood 1", "fire 100", "Wood 0"], _events);
        Assert.Equal(0, inventory.GetItemsCount("Wood"));
    }

    [Theory]
    [InlineData(10f, "fire 13")]
    [InlineData(99f, "fire 100")]
    [InlineData(100f, null)]
    public void One_piece_heals_3_capped_at_the_maximum_and_at_full_health_the_wood_still_goes(float health, string? change)
    {
        var level = Level(health);
        var inventory = Player(new Vector3(1f, 0f, 0f), wood: 1);
        // A tenth of a second is shorter than both the pause and the flight, so the healing must
        // come when the wood is taken and not when it lands.
        TakeTimes(inventory, 0.1f);

        Assert.Equal(change is null ? ["Wood 0"] : ["Wood 0", change], _events);
        Assert.Equal(MathF.Min(100f, health + 3f), level.Health.CurrentHealth);
    }

    [Fact]
    public void The_wood_flies_from_the_player_into_the_fire_untouchable_and_goes_back_to_the_pool()
    {
        var level = Level(health: 50f);
        Player(new Vector3(1.5f, 0f, 0f), wood: 1);
        _host.RunFrame(Step);

        // One step after the player appears, the piece is on its way. It hangs under the bonfire's
        // parent with its collider off, so that nothing can pick it up in flight.
        var wood = Assert.Single(EngineObject.FindObjectsByType<InventoryResource>(), w => w.curveMotion!.IsMoving);
        Assert.Same(level.Start.transform.parent, wood.transform.parent);
        Assert.False(wood.ItemCollider!.enabled);
        Assert.True(Vector3.Distance(wood.transform.position, new Vector3(1.5f, 0f, 0f)) < 0.2f, $"{wood.transform.position}");

        _host.RunSeconds(0.6f, Step);
        Assert.False(wood.gameObject.activeSelf);
        // The collider must be on again, since the pool will hand out the same object later.
        Assert.True(wood.ItemCollider.enabled);
        Assert.NotSame(level.Start.transform.parent, wood.transform.parent);
    }

    [Fact]
    public void An_unlit_bonfire_takes_nothing_and_a_visitor_without_wood_or_inventory_changes_nothing()
    {
        var level = Level(health: 50f, unlitAt: 20f);
        // One unit from the unlit bonfire and so within its radius of 2; only its being unlit
        // protects the wood.
        var atUnlit = Player(new Vector3(21f, 0f, 0f), wood: 3);
        Player(new Vector3(-1f, 0f, 0f), wood: 0, withInventory: false);
        var empty = Player(new Vector3(0f, 0f, 1f), wood: 0);
        _events.Clear();

        _host.RunSeconds(0.5f, Step);

        Assert.Equal(3, atUnlit.GetItemsCount("Wood"));
        Assert.Equal(0, empty.GetItemsCount("Wood"));
        Assert.Empty(_events);
        Assert.Equal(50f, level.Health.CurrentHealth);

        // The refusals did not start the pause: wood brought now is taken on the next step.
        empty.AddItem("Wood", 1);
        // AddItem has just logged "Wood 1", which is cleared so that only the bonfire's own
        // effects remain.
        _events.Clear();
        _host.RunFrame(Step);
        Assert.Equal(["Wood 0", "fire 53"], _events);
    }
}
