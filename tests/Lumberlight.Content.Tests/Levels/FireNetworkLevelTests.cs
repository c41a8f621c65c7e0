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
        Assert.Equal(file.fire.health.Start, fire.HealthComponent!.CurrentHealth);
        Assert.Equal(file.fire.health.max, fire.HealthComponent.MaxHealth);
        Assert.Equal(file.bonfires.Count(b => b.lit), fire.activeBonfires.Count);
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
    public void The_return_button_is_wired_to_the_torch_destroyer_and_a_click_with_nothing_to_return_changes_nothing()
    {
        StartedGame.FirstLevel(_host);
        var destroyer = EngineObject.FindFirstObjectByType<TorchDestroyer>()!;
        Assert.Equal(HudIndicators.TorchReturnButtonName, destroyer.name);
        var button = destroyer.button!;
        Assert.Equal(1, button.onClick.listenerCount);
        var members = FireSystem.Instance!.connectedMembers.Count;

        button.onClick.Invoke();
        _host.RunFrame(1f / 60f);

        Assert.Equal(members, FireSystem.Instance.connectedMembers.Count);
        var spawner = EngineObject.FindFirstObjectByType<TorchSpawner>()!;
        Assert.NotNull(spawner.inventory);
        Assert.Same(spawner.inventory, destroyer.inventory);
        Assert.True(spawner.torchTemplate!.gameObject.IsTemplate);
        Assert.Same(spawner.transform.root, spawner.fireParent!.transform.root);
    }
}
