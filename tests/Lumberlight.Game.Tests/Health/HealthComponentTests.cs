/*
 * Checks the rules of the health component: how damage and healing change the number, which events
 * follow and in what order, and what a win does to it. Make builds a component whose handlers
 * write each event, with the health at that moment, into the shared list that the tests compare.
 * The tests about winning run a frame first, so that the component has started, and then win
 * through a real level.
 */
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;

namespace Lumberlight.Game.Tests.Health;

public sealed class HealthComponentTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly List<string> _events = [];

    public void Dispose() => _host.Dispose();

    private HealthComponent Make(float max, float current)
    {
        var health = new GameObject("h").AddComponent<HealthComponent>();
        health.maxHealth = max;
        health.currentHealth = current;
        // The handlers are attached after the starting values are set, and they read the health
        // when called, so the list shows that the new value is in place before either event.
        health.DeathEvent += () => _events.Add("death@" + health.CurrentHealth);
        health.HealthChangeEvent += () => _events.Add("change@" + health.CurrentHealth);
        return health;
    }

    /// <summary>
    /// Damage is not cut off at zero (10 - 25 = -15), is ignored at zero or below, and raises death
    /// before change. Healing stops at the maximum (90 + 25 gives 100), raises nothing when already
    /// full, and can revive (-15 + 20 = 5). Negative damage adds health past the maximum: 50 + 80 =
    /// 130.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "damage", 30f, 70f, "change@70")]
    [InlineData(100f, 10f, "damage", 25f, -15f, "death@-15,change@-15")]
    [InlineData(100f, -15f, "damage", 5f, -15f, "")]
    [InlineData(100f, 0f, "damage", 5f, 0f, "")]
    [InlineData(100f, 90f, "heal", 25f, 100f, "change@100")]
    [InlineData(100f, 100f, "heal", 5f, 100f, "")]
    [InlineData(100f, -15f, "heal", 20f, 5f, "change@5")]
    [InlineData(100f, 50f, "damage", -80f, 130f, "change@130")]
    public void Damage_and_healing_change_health_and_raise_events_in_order(float max, float current, string op, float amount, float expected, string events)
    {
        var health = Make(max, current);
        if (op == "damage")
        {
            health.TakeDamage(amount);
        }
        else
        {
            health.Healing(amount);
        }

        Assert.Equal(expected, health.CurrentHealth);
        Assert.Equal(events, string.Join(",", _events));
    }

    [Fact]
    public void Revived_health_dies_a_second_time()
    {
        var health = Make(100f, 10f);
        // The health goes 10, -15, 5, -5, and crossing zero the second time raises death again.
        health.TakeDamage(25f);
        health.Healing(20f);
        health.TakeDamage(10f);
        Assert.Equal(["death@-15", "change@-15", "change@5", "death@-5", "change@-5"], _events);
    }

    [Fact]
    public void Win_refills_started_healths_silently()
    {
        var started = Make(100f, 40f);
        // A template is not started by the frames below, so it must miss the win and keep its 10.
        var neverActive = GameObject.CreateTemplate("t").AddComponent<HealthComponent>();
        neverActive.currentHealth = 10f;
        _host.RunFrame(0.01f);
        RaiseWin();
        Assert.Equal(100f, started.CurrentHealth);
        Assert.Equal(10f, neverActive.CurrentHealth);
        Assert.Empty(_events);
    }

    [Fact]
    public void Destroyed_health_is_not_refilled()
    {
        var health = Make(100f, 40f);
        _host.RunFrame(0.01f);
        EngineObject.Destroy(health.gameObject);
        _host.RunFrame(0.01f);
        RaiseWin();
        // The component is still readable after its destruction and must hold the old value.
        Assert.Equal(40f, health.CurrentHealth);
    }

    /// <summary>Wins the way the game does: the fire network reports every bonfire connected.</summary>
    private void RaiseWin()
    {
        var level = new GameObject("level").AddComponent<Level>();
        // The level needs this frame to start before the network reports, or it could miss the
        // report.
        _host.RunFrame(0.01f);
        FireNetwork.ConnectAll();
        EngineObject.Destroy(level.gameObject);
    }
}
