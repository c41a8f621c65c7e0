/*
 * Checks the fire network as a shipped level builds it: which bonfires burn at the start, how far
 * fires light the fog, and how the torch button is wired. Three tests start the first level on the
 * host and reach the network through the static FireSystem.Instance. One instantiates the level
 * template without running a frame, and one only evaluates the curves in the level files. The
 * light curves take the fire's health as a share of its maximum, from 0 to 1.
 */
using Game.Scripts.Fire;
using Game.Scripts.Health;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Content.Tests.Levels;

public sealed class FireNetworkLevelTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_shipped_level_starts_with_its_lit_bonfire_in_the_network_and_the_others_cold()
    {
        var level = StartedGame.FirstLevel(_host);
        var file = LevelCatalog.Shipped().Levels[0].Level;
        var fire = FireSystem.Instance!;

        Assert.Same(level.gameObject, fire.transform.root.gameObject);
        // The fire loses health while it burns, so up to 0.1 below the file's starting value is
        // accepted, but nothing above it.
        Assert.InRange(fire.HealthComponent!.CurrentHealth, file.fire.health.Start - 0.1f, file.fire.health.Start);
        Assert.Equal(file.fire.health.max, fire.HealthComponent.MaxHealth);
        Assert.Equal(file.bonfires.Count(b => b.lit), fire.activeBonfires.Count);
        // Same members in the same order: at the start the network holds the lit bonfires and no
        // torch. The cast only gives both lists one element type.
        Assert.Equal(fire.activeBonfires.Cast<FireSystemMember>(), fire.connectedMembers);
        Assert.Equal(file.bonfires.Count(b => !b.lit), fire.GetInactiveBonfiresCount());

        foreach (var bonfire in fire.inactiveBonfires)
        {
            Assert.False(bonfire.enabled);
            Assert.False(bonfire.revealerState!.activeSelf);
            Assert.False(bonfire.GetComponentInChildren<FireFx>()!.mainFire!.gameObject.activeInHierarchy);
        }

        foreach (var bonfire in fire.activeBonfires)
        {
            Assert.True(bonfire.isActiveAndEnabled);
            Assert.True(bonfire.revealerState!.activeInHierarchy);
            Assert.True(bonfire.GetComponent<FireFx>()!.mainFire!.isPlaying);
            Assert.Equal(file.fire.bonfire.woodTimeRequest, bonfire.woodTimeRequest);
        }

        // The lit bonfire is the nearest lit one wherever the player stands.
        Assert.Same(fire.activeBonfires[0], fire.SearchNearestConnectedBonfire(level.playerHealth!.transform.position));
    }

    [Fact]
    public void Bonfires_built_before_the_fire_system_in_the_level_still_find_it_and_light_up_on_creation()
    {
        var file = LevelCatalog.Shipped().Levels[0].Level;
        var template = LevelTemplateBuilder.Build(file, new GamePrefabs());
        var level = EngineObject.Instantiate(template.gameObject);
        var fire = level.GetComponentInChildren<FireSystem>()!;
        // A starting health of 60 out of 100, for example, would read the curves at 0.6.
        var start = file.fire.health.Start / file.fire.health.max;

        // No frame has run: what the members show, they took when they were created.
        var bonfires = level.GetComponentsInChildren<Bonfire>(includeInactive: true);
        Assert.Equal(file.bonfires.Length, bonfires.Length);
        foreach (var bonfire in bonfires)
        {
            // Guards the premise of the test: the bonfires' parent comes before the fire system
            // among its siblings. With the order turned round, the checks below could pass without
            // showing that members find a fire system placed after them.
            Assert.True(bonfire.transform.parent!.GetSiblingIndex() < fire.transform.GetSiblingIndex());
            Assert.Equal(file.fire.bonfire.lightRadius.ToCurve().Evaluate(start), bonfire.fogRevealer!.Radius);
            Assert.Equal(file.fire.bonfire.revealForce.ToCurve().Evaluate(start), bonfire.fogRevealer.RevealForce);
        }

        // A torch planted later, under a parent that comes after the fire system, lights up at once too.
        var spawner = level.GetComponentInChildren<TorchSpawner>()!;
        Assert.True(spawner.fireParent!.transform.GetSiblingIndex() > fire.transform.GetSiblingIndex());
        var torch = EngineObject.Instantiate(spawner.torchTemplate!, new System.Numerics.Vector3(5f, 0f, 0f), System.Numerics.Quaternion.Identity, spawner.fireParent.transform);
        // No frame separates planting from this check, so the fire has not burnt and the radius
        // must match the starting share exactly.
        Assert.Equal(file.fire.torch.lightRadius.ToCurve().Evaluate(start), torch.fogRevealer!.Radius);
    }

    [Fact]
    public void The_fire_burns_down_and_its_light_shrinks_with_it_and_feeding_widens_it_again()
    {
        var level = StartedGame.FirstLevel(_host);
        var fire = FireSystem.Instance!;
        var bonfire = fire.activeBonfires[0];
        var health = fire.HealthComponent!;
        // Reads the live revealer on each call, so one expression gives the reach before burning,
        // after burning and after feeding.
        float Reach() => bonfire.fogRevealer!.Radius * MathF.Sqrt(bonfire.fogRevealer.RevealForce);

        var before = (Health: health.CurrentHealth, Reach: Reach());
        _host.RunSeconds(10f);
        var file = LevelCatalog.Shipped().Levels[0].Level;
        Assert.Equal(before.Health - (10f * file.fire.damagePerSecond), health.CurrentHealth, 1);
        Assert.True(Reach() < before.Reach, $"{Reach()} after burning, {before.Reach} before");

        var burnt = Reach();
        health.Healing(30f);
        // No frame runs between healing and this check, so the light must follow the change of
        // health at once, not on a later update.
        Assert.True(Reach() > burnt + 2f, $"{Reach()} after feeding, {burnt} before");
        Assert.Equal(Reach(), bonfire.fogRevealer!.Radius * MathF.Sqrt(bonfire.fogRevealer.RevealForce));
    }

    /// <summary>The fog clears to about radius × √force around a light (less than 1 of fog alpha is left there).</summary>
    [Fact]
    public void In_every_shipped_level_a_fed_fire_clears_far_more_fog_than_a_starving_one()
    {
        foreach (var (name, file) in LevelCatalog.Shipped().Levels)
        {
            foreach (var (what, radius, force) in new[]
            {
                ("bonfire", file.fire.bonfire.lightRadius.ToCurve(), file.fire.bonfire.revealForce.ToCurve()),
                ("torch", file.fire.torch.lightRadius.ToCurve(), file.fire.torch.revealForce.ToCurve()),
            })
            {
                float Reach(float f) => radius.Evaluate(f) * MathF.Sqrt(force.Evaluate(f));
                // Compares ten steps, from 0 to 0.1 up to 0.9 to 1. The bound sits a little above
                // 1 because repeatedly adding 0.1f drifts, and a sum just past 1 would otherwise
                // skip the last step.
                for (var f = 0.1f; f <= 1.001f; f += 0.1f)
                {
                    Assert.True(Reach(f) > Reach(f - 0.1f), $"{name}: the {what}'s light does not grow from {f - 0.1f} to {f}");
                }

                // Steady growth alone could be too slight to notice, so full health must reach
                // more than twice as far as none: 3 at zero needs more than 6 at full.
                Assert.True(Reach(1f) > 2f * Reach(0f), $"{name}: the {what}'s light only goes from {Reach(0f)} to {Reach(1f)}");

                // At the level's starting fire, a torch lights the ring where the next one is planted.
                if (what == "torch")
                {
                    var start = file.fire.health.Start / file.fire.health.max;
                    Assert.True(Reach(start) >= TorchSpawner.MinSpawnRadius * 0.8f, $"{name}: a torch lights only {Reach(start)} around it at the start");
                }
            }
        }
    }

    [Fact]
    public void The_return_button_is_wired_to_the_torch_destroyer_and_a_click_with_nothing_to_return_changes_nothing()
    {
        StartedGame.FirstLevel(_host);
        var destroyer = EngineObject.FindFirstObjectByType<TorchDestroyer>()!;
        Assert.Equal(HudIndicators.TorchReturnButtonName, destroyer.name);
        var button = destroyer.button!;
        Assert.Equal(1, button.onClick.listenerCount);
        // Only the lit bonfires are in the network here, so there is no torch for the click to
        // take back.
        var members = FireSystem.Instance!.connectedMembers.Count;

        button.onClick.Invoke();
        _host.RunFrame(1f / 60f);

        Assert.Equal(members, FireSystem.Instance.connectedMembers.Count);
        var spawner = EngineObject.FindFirstObjectByType<TorchSpawner>()!;
        Assert.NotNull(spawner.inventory);
        // Planting and returning must work on one inventory, or a returned torch would not be
        // there to plant again.
        Assert.Same(spawner.inventory, destroyer.inventory);
        Assert.True(spawner.torchTemplate!.gameObject.IsTemplate);
        Assert.Same(spawner.transform.root, spawner.fireParent!.transform.root);
    }
}
