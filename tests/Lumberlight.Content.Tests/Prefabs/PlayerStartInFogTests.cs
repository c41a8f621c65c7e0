/*
 * Checks which of damage and healing holds for a player at the very start, in fog and in light.
 * The fog test uses a bare player prefab with no level and so no light around it; the light test
 * builds each shipped level from its file and watches the player's health for 30 frames.
 */
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;

namespace Lumberlight.Content.Tests.Prefabs;

public sealed class PlayerStartInFogTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    // The fog never speaks to a player who starts outside every light, so the saved start is what holds:
    // the cold must bite from the first frame, or the player could stand there for ever.
    [Fact]
    public void A_player_who_starts_in_fog_drains_from_the_first_frame_and_does_not_heal()
    {
        var player = EngineObject.Instantiate(new GamePrefabs().Player);
        // One second at 6 takes 100 to 94. Healing is set far higher, so if it ran as well it
        // would outpace the drain and the health could not end near 94.
        player.GetComponent<DamageOverTime>()!.damagePerSecond = 6f;
        player.GetComponent<HealingOverTime>()!.healPerSecond = 50f;
        var health = player.GetComponent<HealthComponent>()!;

        _host.RunSeconds(1f, Frame);

        Assert.Equal(94f, health.CurrentHealth, 0.2f);
        Assert.False(player.GetComponent<HealingOverTime>()!.enabled);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_player_who_starts_in_the_light_of_a_shipped_level_loses_nothing_before_the_light_is_heard(int index)
    {
        var file = LevelCatalog.Shipped().Levels[index].Level;
        var level = EngineObject.Instantiate(LevelTemplateBuilder.Build(file, new GamePrefabs()).gameObject).GetComponent<Level>()!;
        var health = level.playerHealth!;
        // Counting change events also catches a loss that is healed again before the final
        // comparison.
        var changes = 0;
        health.HealthChangeEvent += () => changes++;

        _host.RunFrames(30, Frame);

        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.Equal(0, changes);
        Assert.False(health.GetComponent<DamageOverTime>()!.enabled);
        Assert.True(health.GetComponent<HealingOverTime>()!.enabled);
    }

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelCatalog.Shipped().Levels.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }
}
