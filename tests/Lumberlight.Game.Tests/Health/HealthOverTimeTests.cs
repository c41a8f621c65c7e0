/*
 * Runs a drain and a healer against one shared health component, frame by frame, to pin how much
 * each frame moves the value and how often HealthChangeEvent is raised. The constructor puts all
 * three on one player with the drain on and the healer off. Tests then steer by the enabled flags,
 * write currentHealth directly and run frames. xUnit builds a new instance for each test, so the
 * health and the _changes counter start afresh.
 */
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;

namespace Lumberlight.Game.Tests.Health;

public sealed class HealthOverTimeTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly HealthComponent _health;
    private readonly DamageOverTime _damage;
    private readonly HealingOverTime _healing;
    private int _changes;

    public HealthOverTimeTests()
    {
        var player = new GameObject("player");
        _health = player.AddComponent<HealthComponent>();
        _health.HealthChangeEvent += () => _changes++;
        _damage = player.AddComponent<DamageOverTime>();
        _damage.damagePerSecond = 6f;
        _damage.healthComponent = _health;
        _healing = player.AddComponent<HealingOverTime>();
        _healing.healPerSecond = 10f;
        _healing.healthComponent = _health;
        _healing.enabled = false;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_drain_takes_a_tenth_per_frame_at_sixty_frames_and_nothing_at_time_scale_zero()
    {
        // 6 damage per second over 1/60 s is 0.1, so 100 becomes 99.9 here and 94 after 60 frames.
        _host.RunFrame(1f / 60f);
        Assert.Equal(99.9f, _health.CurrentHealth, 1e-4f);
        _host.RunFrames(59);
        Assert.Equal(94f, _health.CurrentHealth, 1e-3f);
        Assert.Equal(60, _changes);

        Time.timeScale = 0f;
        _host.RunFrames(120);
        Assert.Equal(94f, _health.CurrentHealth, 1e-3f);
    }

    [Fact]
    public void The_drain_stops_at_death_and_healing_brings_a_dead_health_back()
    {
        // At 0.1 per frame the health goes 0.15, 0.05, -0.05, so the second frame is the lethal
        // one.
        _health.currentHealth = 0.15f;
        _host.RunFrames(2);
        Assert.True(_health.CurrentHealth <= 0f);
        var changes = _changes;
        _host.RunFrames(10);
        Assert.Equal(changes, _changes);

        _damage.enabled = false;
        _healing.enabled = true;
        _host.RunFrames(6);
        Assert.True(_health.CurrentHealth > 0f);
    }

    [Fact]
    public void Healing_stops_exactly_at_the_maximum_and_then_raises_nothing()
    {
        _damage.enabled = false;
        _healing.enabled = true;
        // Healing adds 10/60, about 0.167, per frame: five frames reach about 99.93, the sixth
        // would pass 100 and is cut to it, and the seventh raises nothing. That gives the six
        // changes.
        _health.currentHealth = 99.1f;
        _host.RunFrames(7);
        Assert.Equal(100f, _health.CurrentHealth);
        Assert.Equal(6, _changes);
        _host.RunFrames(30);
        Assert.Equal(6, _changes);
    }

    [Fact]
    public void A_win_switches_the_drain_off_and_a_destroyed_drain_hears_no_win()
    {
        var level = new GameObject("level").AddComponent<Level>();
        _host.RunFrames(1);
        FireNetwork.ConnectAll();
        Assert.False(_damage.enabled);
        // The frame before the win drained health, so an exact 100 shows it was full again once
        // the win had been raised.
        Assert.Equal(100f, _health.CurrentHealth);
        _host.RunFrames(30);
        Assert.Equal(100f, _health.CurrentHealth);

        var other = new GameObject("other").AddComponent<DamageOverTime>();
        _host.RunFrames(1);
        EngineObject.Destroy(other.gameObject);
        _host.RunFrames(1);
        FireNetwork.ConnectAll();
        // Still enabled after a second win: its handler went with the object.
        Assert.True(other.enabled);
        EngineObject.Destroy(level.gameObject);
    }
}
