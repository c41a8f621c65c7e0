/*
 * Exercises MorvelPool through its static Get and Return and through the objects it puts in the
 * scene. Each test describes its pools with the PoolTemplates helpers, brings the pool component
 * up with Start, and then looks at child counts, active flags, parents and captured log messages.
 * Soft init makes one instance inside Start and one more per frame, so the number of frames run
 * before a check matters. Wrong requests are expected to throw, while wrong returns only log a
 * warning.
 */
using System.Numerics;
using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Vetrik.Pool;
using static Lumberlight.Game.Tests.Pool.PoolTemplates;

namespace Lumberlight.Game.Tests.Pool;

public sealed class MorvelPoolTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private static int Children(Transform parent) => parent.childCount;

    [Fact]
    public void Registers_by_type_and_by_key_under_named_parent_objects_and_makes_one_instance_per_frame()
    {
        var coin = Coin();
        var pool = Start(Describe(coin, 2), Describe(coin, 3, "wood"), Describe(Spark(), 1, "tree_destroy"));

        // A parent object is named after the component type in angle brackets, preceded by the key
        // in quotes if there is one. Order follows the descriptions.
        Assert.Equal(["<InventoryResource>", "\"wood\"<InventoryResource>", "\"tree_destroy\"<ParticleEffect>"],
            Enumerable.Range(0, pool.transform.childCount).Select(i => pool.transform.GetChild(i).name));
        var byType = Parent(pool, "<InventoryResource>");
        var byKey = Parent(pool, "\"wood\"<InventoryResource>");
        var effects = Parent(pool, "\"tree_destroy\"<ParticleEffect>");

        // The first instance is made inside the creation step, then one per frame.
        Assert.Equal(["MorvelPool: Soft init started"], _log.Messages(LogLevel.Info).Where(m => m.StartsWith("MorvelPool", StringComparison.Ordinal)));
        Assert.Equal((1, 0, 0), (Children(byType), Children(byKey), Children(effects)));
        var counts = new List<(int, int, int)>();
        for (var frame = 0; frame < 6; frame++)
        {
            _host.RunFrame(1f / 60f);
            counts.Add((Children(byType), Children(byKey), Children(effects)));
        }

        // The descriptions ask for 2 + 3 + 1 = 6 instances. One exists before the first frame, so
        // five frames make the rest, filling one description before starting the next, and the
        // sixth frame adds nothing.
        Assert.Equal([(2, 0, 0), (2, 1, 0), (2, 2, 0), (2, 3, 0), (2, 3, 1), (2, 3, 1)], counts);
        Assert.Equal(["MorvelPool: Soft init started", "MorvelPool: Soft init finished"],
            _log.Messages(LogLevel.Info).Where(m => m.StartsWith("MorvelPool", StringComparison.Ordinal)));
        // Inactive objects must be included: the waiting instances are switched off, so without
        // the flag the list would be empty and the check would pass on nothing.
        Assert.All(byType.GetComponentsInChildren<InventoryResource>(includeInactive: true), r => Assert.False(r.gameObject.activeSelf));

        // Every instance's Poolable names its own component, not the template's.
        var instance = byKey.GetChild(0);
        Assert.Same(instance.GetComponent<InventoryResource>(), instance.GetComponent<Poolable>()!.Type);
    }

    [Fact]
    public void Get_hands_out_a_waiting_instance_where_it_was_and_return_parks_it_again()
    {
        var pool = Start(Describe(Coin(), 1));
        var parent = Parent(pool, "<InventoryResource>");
        var first = MorvelPool.Get<InventoryResource>();
        Assert.True(first.gameObject.activeSelf);
        // Getting an instance only switches it on; it stays under the pool's parent until the
        // caller moves it.
        Assert.Same(parent, first.transform.parent);

        var level = new GameObject("Level");
        level.transform.position = new Vector3(5f, 0f, 0f);
        // Moved under an offset level object, so the checks after the release can tell a kept
        // world position from a kept local one.
        first.transform.SetParent(level.transform);
        first.transform.position = new Vector3(7f, 1f, 2f);
        first.GetComponent<Poolable>()!.Release();

        Assert.False(first.gameObject.activeSelf);
        Assert.Same(parent, first.transform.parent);
        // The world position survives the change of parent, and the next Get doesn't reset it
        // either. Callers have to place what they receive.
        Assert.Equal(new Vector3(7f, 1f, 2f), first.transform.position);
        Assert.Same(first, MorvelPool.Get<InventoryResource>());
        Assert.Equal(new Vector3(7f, 1f, 2f), first.transform.position);
    }

    [Fact]
    public void An_empty_pool_grows_by_one_and_keeps_the_new_instance_after_its_return()
    {
        var pool = Start(Describe(Coin(), 1, "wood"));
        var parent = Parent(pool, "\"wood\"<InventoryResource>");
        var a = MorvelPool.Get<InventoryResource>("wood");
        // The single prepared instance is already out, so this call makes a second one under the
        // same parent.
        var b = MorvelPool.Get<InventoryResource>("wood");
        Assert.NotSame(a, b);
        Assert.True(b.gameObject.activeSelf);
        Assert.Equal(2, parent.childCount);

        MorvelPool.Return(a);
        MorvelPool.Return(b);
        Assert.Equal(2, parent.childCount);
        Assert.All([a, b], r => Assert.False(r.gameObject.activeSelf));
        var again = new[] { MorvelPool.Get<InventoryResource>("wood"), MorvelPool.Get<InventoryResource>("wood") };
        Assert.Equal(2, parent.childCount);
        // Compared as sets because the order in which waiting instances come back is not part of
        // what is checked. The child count of 2 shows that both were reused and none was made.
        Assert.Equal(new HashSet<InventoryResource> { a, b }, again.ToHashSet());
    }

    [Fact]
    public void Get_during_soft_init_takes_a_made_instance_and_soft_init_still_makes_its_full_count()
    {
        // One of the three instances is ready when Start returns. The first Get takes it, and the
        // second finds none waiting and makes an extra one.
        var pool = Start(Describe(Coin(), 3, "wood"));
        var parent = Parent(pool, "\"wood\"<InventoryResource>");
        var taken = MorvelPool.Get<InventoryResource>("wood");
        var grown = MorvelPool.Get<InventoryResource>("wood");
        _host.RunFrames(4);
        // One from Start, one grown by Get and two more from soft init make 4. The grown instance
        // doesn't count towards the described 3.
        Assert.Equal(4, parent.childCount);
        Assert.True(taken.gameObject.activeSelf && grown.gameObject.activeSelf);
    }

    [Fact]
    public void Only_the_exact_registered_type_is_handed_out()
    {
        Start(Describe(Coin(), 1));
        // Component is a base type of the pooled InventoryResource, so a lookup that accepted base
        // types would succeed here.
        var error = Assert.Throws<InvalidOperationException>(() => MorvelPool.Get<Component>());
        Assert.Equal("MorvelPool: Pool with type Lumberlight.Engine.Component does not exist", error.Message);
        var unknownKey = Assert.Throws<InvalidOperationException>(() => MorvelPool.Get<InventoryResource>("coin"));
        Assert.Equal("MorvelPool: Pool with key \"coin\" does not exist", unknownKey.Message);
    }

    /// <summary>
    /// No pool component is started, so both lookups must give the ordinary exception and not trip
    /// over missing state.
    /// </summary>
    [Fact]
    public void Before_any_pool_exists_every_get_fails_with_its_does_not_exist_error()
    {
        Assert.Throws<InvalidOperationException>(() => MorvelPool.Get<InventoryResource>());
        Assert.Throws<InvalidOperationException>(() => MorvelPool.Get<InventoryResource>("wood"));
    }

    [Fact]
    public void Get_by_key_with_the_wrong_type_leaves_the_instance_handed_out_and_a_return_takes_it_back()
    {
        var pool = Start(Describe(Coin(), 1, "wood"));
        var parent = Parent(pool, "\"wood\"<InventoryResource>");
        var instance = parent.GetChild(0).GetComponent<InventoryResource>()!;

        // The key is found and its instance switched on before the type mismatch throws, so the
        // caller gets an exception while the instance counts as handed out.
        var error = Assert.Throws<InvalidCastException>(() => MorvelPool.Get<ParticleEffect>("wood"));
        Assert.Equal("MorvelPool: Poolable with key wood is not Lumberlight.Engine.Particles.ParticleEffect ", error.Message);
        Assert.True(instance.gameObject.activeSelf);

        // Returning it through its real component works without a warning, and the next Get with
        // the right type hands out the same instance.
        MorvelPool.Return(instance);
        Assert.False(instance.gameObject.activeSelf);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Same(instance, MorvelPool.Get<InventoryResource>("wood"));
    }

    [Fact]
    public void Returning_twice_or_returning_a_stranger_only_warns()
    {
        var pool = Start(Describe(Coin(), 1));
        var parent = Parent(pool, "<InventoryResource>");
        var instance = MorvelPool.Get<InventoryResource>();
        MorvelPool.Return(instance);
        // The instance is already parked, so the pool treats it like an object it doesn't know:
        // the warning has the same wording as for the stranger below.
        MorvelPool.Return(instance);

        var stranger = new GameObject("Placed by hand").AddComponent<InventoryResource>();
        MorvelPool.Return(stranger);
        _host.RunFrame(1f / 60f);

        Assert.Equal(
            [
                "MorvelPool: Can't return \"Coin(Clone)\", because it hasn't been registered before",
                "MorvelPool: Can't return \"Placed by hand\", because it hasn't been registered before",
            ],
            _log.Messages(LogLevel.Warning));
        Assert.False(instance.gameObject.activeSelf);
        Assert.Same(parent, instance.transform.parent);
        // A refused object is left exactly as it was, still active and without a parent.
        Assert.True(stranger.gameObject.activeSelf);
        Assert.Null(stranger.transform.parent);
    }

    [Fact]
    public void Returning_nothing_is_refused_with_a_warning_and_changes_nothing()
    {
        var pool = Start(Describe(Coin(), 1));
        var instance = MorvelPool.Get<InventoryResource>();

        MorvelPool.Return(null!);
        _host.RunFrame(1f / 60f);

        Assert.Equal(["MorvelPool: Can't return nothing: no component was given"], _log.Messages(LogLevel.Warning));
        // The refusal must not disturb what is already out: the instance stays active and can
        // still be returned normally.
        Assert.True(instance.gameObject.activeSelf);
        MorvelPool.Return(instance);
        Assert.False(instance.gameObject.activeSelf);
        Assert.Same(Parent(pool, "<InventoryResource>"), instance.transform.parent);
    }

    [Fact]
    public void Repeated_keys_and_types_write_errors_and_their_instances_join_the_first_registration()
    {
        var first = Coin("First");
        var second = Coin("Second");
        // Four descriptions but only two distinct registrations: the second repeats the type
        // without a key, the fourth repeats the key wood.
        var pool = Start(Describe(first, 1), Describe(second, 2), Describe(first, 1, "wood"), Describe(second, 1, "wood"));
        _host.RunFrames(6);

        Assert.Equal(
            [
                "MorvelPool: Type Game.Scripts.Inventory.InventoryResource already exists and additional key is empty",
                "MorvelPool: Key wood already exists",
            ],
            _log.Messages(LogLevel.Error));
        Assert.Equal(2, pool.transform.childCount);
        var byType = Parent(pool, "<InventoryResource>");
        var byKey = Parent(pool, "\"wood\"<InventoryResource>");
        // A repeated description still adds its count, but to the earlier pool and from the
        // earlier template. By type that is 1 + 2 = 3 and by key 1 + 1 = 2, with no copy of Second
        // anywhere.
        Assert.Equal(["First(Clone)", "First(Clone)", "First(Clone)"], Enumerable.Range(0, byType.childCount).Select(i => byType.GetChild(i).name));
        Assert.Equal(["First(Clone)", "First(Clone)"], Enumerable.Range(0, byKey.childCount).Select(i => byKey.GetChild(i).name));
    }

    [Fact]
    public void The_same_template_with_and_without_a_key_makes_two_independent_pools()
    {
        var coin = Coin();
        Start(Describe(coin, 1), Describe(coin, 1, "wood"));
        _host.RunFrames(2);
        var byType = MorvelPool.Get<InventoryResource>();
        var byKey = MorvelPool.Get<InventoryResource>("wood");
        Assert.NotSame(byType, byKey);
        MorvelPool.Return(byKey);
        // Both instances have the same component type, so type alone couldn't tell where they
        // belong. Each goes back under the parent of the pool that handed it out.
        Assert.Equal("\"wood\"<InventoryResource>", byKey.transform.parent!.name);
        MorvelPool.Return(byType);
        Assert.Equal("<InventoryResource>", byType.transform.parent!.name);
    }

    [Fact]
    public void A_second_pool_component_destroys_itself_and_the_first_keeps_its_registrations()
    {
        var first = Start(Describe(Coin(), 1, "wood"));
        var second = Start(Describe(Spark(), 1, "tree_destroy"));
        // The check for destruction comes after a frame, which gives the second pool time to be
        // removed.
        _host.RunFrame(1f / 60f);

        Assert.Contains("MorvelPool: Pool is already exists. Destroying...", _log.Messages(LogLevel.Warning));
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.NotNull(MorvelPool.Get<InventoryResource>("wood"));
        // The second component's descriptions were not registered, so its key stays unknown even
        // though the first pool lives on.
        Assert.Throws<InvalidOperationException>(() => MorvelPool.Get<ParticleEffect>("tree_destroy"));
    }

    [Fact]
    public void Descriptions_without_a_template_or_a_named_component_are_skipped_with_an_error()
    {
        var blank = Coin("Blank");
        blank.type = null;
        // The first description has no template and the second a Poolable without a component.
        // Each is worth one error, although the second asks for two instances.
        var pool = Start(new MorvelPool.PoolDescription(1), Describe(blank, 2, "blank"), Describe(Coin(), 1, "wood"));
        _host.RunFrames(3);

        Assert.Equal(2, _log.Messages(LogLevel.Error).Count());
        Assert.Equal(["\"wood\"<InventoryResource>"], Enumerable.Range(0, pool.transform.childCount).Select(i => pool.transform.GetChild(i).name));
        Assert.Equal(1, Parent(pool, "\"wood\"<InventoryResource>").childCount);
        // Skipped descriptions don't hold up soft init: it still reaches the valid one and
        // finishes.
        Assert.Contains("MorvelPool: Soft init finished", _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void An_instance_destroyed_with_its_level_is_never_handed_out_again()
    {
        Start(Describe(Coin(), 1, "wood"));
        var level = new GameObject("Level");
        var lost = MorvelPool.Get<InventoryResource>("wood");
        lost.transform.SetParent(level.transform);
        // The instance hangs under the level, so it is destroyed along with it. The frame that
        // follows lets the destruction take effect.
        EngineObject.Destroy(level);
        _host.RunFrame(1f / 60f);

        // Handing back a destroyed instance must not put it among the waiting ones, or the next
        // Get would give out a dead object. That Get has to make a new one.
        MorvelPool.Return(lost);
        var next = MorvelPool.Get<InventoryResource>("wood");
        Assert.NotSame(lost, next);
        Assert.False(next.IsDestroyed);
    }
}
