/*
 * Tests the fire network: which unlit bonfires a new torch lights, which torches can be taken
 * back, and what is announced in which order. A typical test builds a FireLevel and runs one
 * frame, then calls FireLevel.Plant, which finds the nearest member, connects a torch to it and
 * lights bonfires within 5.5. FireEvents logs the announcements; Take returns the log and empties
 * it, so tests also call it to drop what the set-up produced.
 */
using System.Numerics;
using Game.Scripts.Fire;
using Lumberlight.Engine;

namespace Lumberlight.Game.Tests.Fire;

public sealed class FireSystemTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Subscribes before a test builds its level, so the first frame's announcements are logged
    /// too. Handlers that a test adds later run after these.
    /// </summary>
    private readonly FireEvents _events = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both parts are needed: an unlit bonfire has its component disabled and its revealer object
    /// inactive.
    /// </summary>
    private static bool IsLit(Bonfire b) => b.enabled && b.revealerState!.activeSelf;

    [Theory]
    [InlineData(5.5f, true)]
    [InlineData(5.5001f, false)]
    public void A_new_torch_lights_an_unlit_bonfire_up_to_exactly_5_5_away(float distance, bool lights)
    {
        // The torch goes to 5, so this offset makes the gap between torch and bonfire equal to the
        // distance under test: 5.5 puts the bonfire at 10.5.
        var level = FireLevel.Create(unlit: new Vector3(5f + distance, 0f, 0f));
        _host.RunFrame(0.02f);
        var bonfire = level.Unlit[0];

        var torch = level.Plant(new Vector3(5f, 0f, 0f));

        Assert.Equal(lights, IsLit(bonfire));
        Assert.Equal(lights, level.System.activeBonfires.Contains(bonfire));
        Assert.Equal(lights ? 0 : 1, level.System.GetInactiveBonfiresCount());
        Assert.Equal(lights ? [level.Start, torch, bonfire] : [level.Start, torch], level.System.connectedMembers);
    }

    [Fact]
    public void One_torch_lights_two_neighbouring_bonfires_with_the_count_twice_and_the_win_once()
    {
        var level = FireLevel.Create(unlit: [new Vector3(8f, 0f, 2f), new Vector3(8f, 0f, -2f)]);
        _host.RunFrame(0.02f);
        _events.Take();

        var torch = level.Plant(new Vector3(5f, 0f, 0f));

        // Planting announces the torch first. Each lighting then gives the count followed by
        // "torches False", as the lighting fixes the torch in place; the win comes between these
        // two once the count reaches 0.
        Assert.Equal(["torches True", "count 1", "torches False", "count 0", "win", "torches False"], _events.Take());
        Assert.All(level.Unlit, b => Assert.True(IsLit(b)));
        Assert.Equal([level.Start, .. level.Unlit], level.System.activeBonfires);
        Assert.Equal([level.Start, torch, .. level.Unlit], level.System.connectedMembers);
    }

    [Fact]
    public void Lighting_tests_every_bonfire_that_was_unlit_once_and_does_not_spread_from_a_bonfire_just_lit()
    {
        // In reach, out of reach, in reach, and one only in reach of the second bonfire.
        var level = FireLevel.Create(unlit: [new Vector3(8f, 0f, 0f), new Vector3(30f, 0f, 0f), new Vector3(5f, 0f, 5f), new Vector3(11f, 0f, 0f)]);
        _host.RunFrame(0.02f);
        _events.Take();

        // A handler that lights the far bonfire while the walk is going on: the walk must not light it again.
        var once = false;
        // Runs after the FireEvents handler, so "count 3" is already logged when this one lights
        // the far bonfire. That bonfire is 0 away from itself, so a reach of 1 finds it and
        // nothing else.
        FireSystem.InactiveBonfiresCountChangeEvent += () =>
        {
            if (!once)
            {
                // Must be set before the call below, which raises this same event again from
                // inside the handler.
                once = true;
                level.System.TryConnectBonfire(1f, level.Unlit[1]);
            }
        };
        level.Plant(new Vector3(5f, 0f, 0f));

        // From the torch the distances are 3, 25, 5 and 6. The second is lit by the handler alone;
        // the last stays dark although it is only 3 from the first.
        Assert.Equal([true, true, true, false], level.Unlit.Select(IsLit));
        // "count 2" and the first "torches False" come from the nested lighting, inside the first
        // bonfire's own announcement. The second "torches False" finishes that first bonfire, and
        // the last two entries belong to the third.
        Assert.Equal(["torches True", "count 3", "count 2", "torches False", "torches False", "count 1", "torches False"], _events.Take());
        Assert.Equal(1, level.System.GetInactiveBonfiresCount());
        Assert.Equal(4, level.System.activeBonfires.Count);
    }

    [Fact]
    public void Torches_are_taken_back_newest_first_and_the_return_announcements_follow()
    {
        var level = FireLevel.Create(unlit: new Vector3(40f, 0f, 0f));
        _host.RunFrame(0.02f);
        Assert.Equal(["torches False"], _events.Take());

        // Each torch stands 5 from the one before. The last is still 25 from the unlit bonfire, so
        // no lighting fixes the torches in place.
        var torches = new[] { level.Plant(new Vector3(5f, 0f, 0f)), level.Plant(new Vector3(10f, 0f, 0f)), level.Plant(new Vector3(15f, 0f, 0f)) };
        Assert.Equal(["torches True", "torches True", "torches True"], _events.Take());

        var returned = new List<Torch?>();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(level.System.TryDisconnectLastTorch(out var torch));
            returned.Add(torch);
        }

        // The value tells whether torches remain after each return: two, one, then none.
        Assert.Equal(["torches True", "torches True", "torches False"], _events.Take());
        Assert.Equal(torches.Reverse(), returned);
        Assert.Equal([level.Start], level.System.connectedMembers);

        // With only the starting bonfire left, the call must fail without an announcement or a
        // change to the network.
        Assert.False(level.System.TryDisconnectLastTorch(out var none));
        Assert.Null(none);
        Assert.Empty(_events.Take());
        Assert.Equal([level.Start], level.System.connectedMembers);
    }

    [Fact]
    public void Lighting_a_bonfire_fixes_every_torch_planted_before_it()
    {
        var level = FireLevel.Create(unlit: [new Vector3(14f, 0f, 0f), new Vector3(40f, 0f, 0f)]);
        _host.RunFrame(0.02f);
        _events.Take();

        level.Plant(new Vector3(5f, 0f, 0f));
        level.Plant(new Vector3(10f, 0f, 0f));
        // The bonfire at 14 is 9 from the first torch and 4 from the second, so the second
        // planting lights it and fixes both torches.
        Assert.Equal(["torches True", "torches True", "count 1", "torches False"], _events.Take());

        Assert.False(level.System.TryDisconnectLastTorch(out _));
        Assert.Empty(_events.Take());

        // A torch planted after the lighting can be taken back; the one before it stays.
        var later = level.Plant(new Vector3(14f, 0f, 5f));
        Assert.True(level.System.TryDisconnectLastTorch(out var back));
        Assert.Same(later, back);
        Assert.False(level.System.TryDisconnectLastTorch(out _));
        // The starting bonfire, the two fixed torches and the lit bonfire remain.
        Assert.Equal(4, level.System.connectedMembers.Count);
    }

    [Fact]
    public void A_new_level_forgets_the_torches_of_the_old_one()
    {
        var old = FireLevel.Create(unlit: new Vector3(40f, 0f, 0f));
        _host.RunFrame(0.02f);
        old.Plant(new Vector3(5f, 0f, 0f));
        EngineObject.Destroy(old.Root);
        _host.RunFrame(0.02f);

        // Between levels the old fire system is still named; asking it is harmless.
        Assert.Same(old.System, FireSystem.Instance);
        var next = FireLevel.Create(unlit: new Vector3(40f, 0f, 0f));
        Assert.Same(next.System, FireSystem.Instance);
        _events.Take();
        // Would succeed if the old level's torch were still on record, since this level has
        // planted none.
        Assert.False(next.System.TryDisconnectLastTorch(out _));
        Assert.Empty(_events.Take());
        _host.RunFrame(0.02f);
        Assert.Equal(["torches False"], _events.Take());
    }

    [Fact]
    public void Unlit_bonfires_are_switched_off_from_creation_and_the_burning_one_is_left_as_it_is()
    {
        var level = FireLevel.Create(unlit: [new Vector3(20f, 0f, 0f), new Vector3(-20f, 0f, 0f)]);

        // No frame has run yet, so the switching off must happen during creation itself.
        Assert.All(level.Unlit, b => Assert.False(b.enabled));
        Assert.All(level.Unlit, b => Assert.False(b.revealerState!.activeSelf));
        Assert.True(IsLit(level.Start));
        Assert.Equal(2, level.System.GetInactiveBonfiresCount());
    }

    [Fact]
    public void The_connection_effect_starts_at_the_old_member_and_is_drawn_to_the_new_one()
    {
        var level = FireLevel.Create(unlit: new Vector3(9f, 0f, 0f));
        var fx = GameObject.CreateTemplate("Sparks").AddComponent<Lumberlight.Engine.Particles.ParticleEffect>();
        level.System.fireConnectionFX = fx;
        // Added to the template, so each planted torch carries its own copy of the field.
        level.TorchTemplate.forceField = level.TorchTemplate.gameObject.AddComponent<Lumberlight.Engine.Particles.ParticleForceField>();
        _host.RunFrame(0.02f);

        // The torch is also 4 from the bonfire, so this one call makes two connections and two
        // effects.
        var torch = level.Plant(new Vector3(5f, 0f, 0f));

        var sparks = torch.GetComponentInChildren<Lumberlight.Engine.Particles.ParticleEffect>()!;
        Assert.Equal(Vector3.Zero, sparks.transform.position);
        Assert.Same(torch.ForceField, Assert.Single(sparks.influences));

        // The lit bonfire got its own copy, starting at the torch; it has no field of its own to draw to.
        var towardsBonfire = level.Unlit[0].GetComponentInChildren<Lumberlight.Engine.Particles.ParticleEffect>()!;
        Assert.Equal(torch.transform.position, towardsBonfire.transform.position);
        Assert.Empty(towardsBonfire.influences);
    }
}
