/*
 * Follows a player through fog and light and checks drain, healing, the pulsing damage frame, the
 * effects and death together. Each test builds a FogPlayer and switches its light, then runs
 * frames so that the change is noticed and passed to the components. Only a change between light
 * and fog sets things off, so tests run a frame in the starting state before they switch. At 60
 * frames a second the drain takes 0.1 health a frame and healing gives 0.2.
 */
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Lumberlight.Game.Tests.Health;

public sealed class FogAndLightTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Leaving_the_light_starts_drain_and_pulse_in_one_frame_and_coming_back_stops_both_and_heals()
    {
        var p = new FogPlayer(health: 90f);
        _host.RunFrame(Frame);
        Assert.True(p.Heal.enabled);
        Assert.False(p.Drain.enabled);

        p.Light.enabled = false;
        _host.RunFrame(Frame);
        Assert.True(p.Drain.enabled);
        Assert.True(p.Fader.IsPulsing);
        Assert.False(p.Heal.enabled);
        var atSwitch = p.Health.CurrentHealth;
        // 27 frames are 0.45 s, the 0.35 s rest plus the 0.1 s rise, so the pulse is at its peak.
        _host.RunFrames(27, Frame);
        Assert.Equal(0.1f, p.Frame.alpha, 1e-3f);
        _host.RunFrames(33, Frame);
        // 27 + 33 frames make one second at 6 damage a second. The tolerance of 0.15 allows for
        // one frame of drain more or less.
        Assert.Equal(atSwitch - 6f, p.Health.CurrentHealth, 0.15f);

        p.Light.enabled = true;
        _host.RunFrame(Frame);
        Assert.False(p.Drain.enabled);
        Assert.True(p.Heal.enabled);
        Assert.False(p.Fader.IsPulsing);
        var back = p.Health.CurrentHealth;
        // Half a second is longer than the 0.4 s the frame needs to fade out, and healing has run
        // throughout.
        _host.RunSeconds(0.5f, Frame);
        Assert.Equal(0f, p.Frame.alpha);
        Assert.True(p.Health.CurrentHealth > back);
    }

    [Fact]
    public void A_player_starting_in_fog_hears_nothing_and_keeps_the_designed_start_states()
    {
        var p = new FogPlayer(startInLight: false);
        // The player was never in light, so there is no change to announce and drain and healing
        // both stay off, as FogPlayer set them.
        _host.RunSeconds(1f, Frame);
        Assert.False(p.Drain.enabled);
        Assert.False(p.Heal.enabled);
        Assert.False(p.Fader.IsPulsing);
        Assert.Equal(100f, p.Health.CurrentHealth);
    }

    [Fact]
    public void A_win_in_fog_stops_the_drain_but_not_the_pulse_and_the_next_fog_drains_again()
    {
        var p = new FogPlayer();
        var level = new GameObject("level").AddComponent<Level>();
        _host.RunFrame(Frame);
        p.Light.enabled = false;
        _host.RunFrames(30, Frame);
        Assert.True(p.Health.CurrentHealth < 100f);

        // The win acts inside this call: the drain is off and the health refilled before another
        // frame runs.
        FireNetwork.ConnectAll();
        Assert.False(p.Drain.enabled);
        Assert.Equal(100f, p.Health.CurrentHealth);
        _host.RunFrames(30, Frame);
        Assert.Equal(100f, p.Health.CurrentHealth);
        Assert.True(p.Fader.IsPulsing);

        // The drain starts again only on a new step from light into fog, so the player has to pass
        // through light first.
        p.Light.enabled = true;
        _host.RunFrame(Frame);
        p.Light.enabled = false;
        _host.RunFrames(10, Frame);
        Assert.True(p.Health.CurrentHealth < 100f);
        EngineObject.Destroy(level.gameObject);
    }

    [Theory]
    [InlineData(80f, "fog", true, false)]
    [InlineData(50f, "light", false, true)]
    [InlineData(100f, "light", false, false)]
    [InlineData(1f, "die in fog", false, false)]
    public void The_effects_follow_fog_light_and_death(float health, string situation, bool damagePlays, bool healPlays)
    {
        // The player starts in the opposite state, so that the switch two lines below is a real
        // change.
        var p = new FogPlayer(health, startInLight: situation != "light");
        _host.RunFrame(Frame);
        p.Light.enabled = situation == "light";
        _host.RunFrame(Frame);
        if (situation == "die in fog")
        {
            // With about 1 health and a drain of 6 a second, death comes after roughly 0.2 s, well
            // within this time.
            _host.RunSeconds(0.5f, Frame);
            Assert.True(p.Health.CurrentHealth <= 0f);
        }

        Assert.Equal(damagePlays, p.DamageVfx.isPlaying);
        Assert.Equal(healPlays, p.HealVfx.isPlaying);
    }

    [Fact]
    public void The_healing_effect_stops_at_full_health_and_does_not_restart_on_damage_in_light()
    {
        var p = new FogPlayer(health: 50f, startInLight: false);
        _host.RunFrame(Frame);
        p.Light.enabled = true;
        _host.RunFrame(Frame);
        Assert.True(p.HealVfx.isPlaying);
        // The missing 50 health take about 4.2 s at 12 a second, so the player is full before this
        // ends.
        _host.RunSeconds(5f, Frame);
        Assert.Equal(100f, p.Health.CurrentHealth);
        Assert.False(p.HealVfx.isPlaying);

        // The player is in light and hurt again, but never left the light, and the effect does not
        // start a second time.
        p.Health.TakeDamage(30f);
        _host.RunFrame(Frame);
        Assert.False(p.HealVfx.isPlaying);
    }

    [Fact]
    public void On_the_lethal_frame_the_death_handlers_run_before_the_health_change_is_seen()
    {
        var p = new FogPlayer();
        var textObject = new GameObject("text");
        var text = textObject.AddComponent<Text>();
        text.text = "before";
        var bar = textObject.AddComponent<HealthBarWithText>();
        bar.healthComponent = p.Health;
        bar.hpText = text;
        _host.RunFrame(Frame);
        p.Light.enabled = false;
        _host.RunFrame(Frame);
        Assert.True(p.DamageVfx.isPlaying);

        // Heard after the player's own handlers, which subscribed on their first frame.
        var seen = new List<string>();
        p.Health.DeathEvent += () => seen.Add(
            $"death: death vfx {p.DeathVfx.isPlaying}, trigger {p.Animator.IsTriggerSet(PlayerDeath.DeathHash)}, damage vfx {p.DamageVfx.isPlaying}, text {text.text}");
        p.Health.HealthChangeEvent += () => seen.Add($"change: text {text.text}");
        // One frame of drain takes 0.1, so the health goes from 0.05 to -0.05, which the bar shows
        // as 0.
        p.Health.currentHealth = 0.05f;
        _host.RunFrame(Frame);
        // Exactly two entries are expected, so each event is raised once. The text still reads
        // "before" during death, because the bar is only updated by the health change that
        // follows.
        Assert.Equal("death: death vfx True, trigger True, damage vfx False, text before | change: text 0/100", string.Join(" | ", seen));
    }

    [Fact]
    public void A_player_dead_in_fog_is_brought_back_by_light()
    {
        var p = new FogPlayer(health: 0.5f);
        _host.RunFrame(Frame);
        p.Light.enabled = false;
        _host.RunSeconds(0.5f, Frame);
        Assert.True(p.Health.CurrentHealth <= 0f);
        // Death does not block healing: the light raises the health above zero again.
        p.Light.enabled = true;
        _host.RunSeconds(1f, Frame);
        Assert.True(p.Health.CurrentHealth > 0f);
    }
}
