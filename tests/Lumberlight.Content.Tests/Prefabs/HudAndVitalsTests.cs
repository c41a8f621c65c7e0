/*
 * Checks that a started first level ties its HUD to its own player and fire, and that fog, light
 * and death show on both. Each test starts the level on the instance's host, finds HUD objects by
 * name through Named, and compares them with the player's components or the level file. The fog
 * tests first put out the bonfires' light, then add a revealer of their own and switch it off,
 * running frames after each change so that the components can react.
 */
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Game.Scripts.LevelManager;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Prefabs;
using Lumberlight.Content.Tests.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.UI;
using Vetrik.FoW;

namespace Lumberlight.Content.Tests.Prefabs;

public sealed class HudAndVitalsTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    // The player starts in the light of the burning bonfire: these tests want the fog alone.
    private static void PutOutTheFiresLight(Level level)
    {
        // Inactive members are searched too, so a bonfire that is not active yet has its revealer
        // disabled as well.
        foreach (var member in level.GetComponentsInChildren<Game.Scripts.Fire.FireSystemMember>(includeInactive: true))
        {
            member.fogRevealer!.enabled = false;
        }
    }

    /// <summary>
    /// Inactive objects count, since a bar or arrow may be hidden when it is looked up. First
    /// throws when no object bears the name, which fails the test.
    /// </summary>
    private static GameObject Named(Level level, string name) =>
        level.GetComponentsInChildren<Transform>(includeInactive: true).First(t => t.gameObject.name == name).gameObject;

    [Fact]
    public void The_live_level_wires_its_own_hud_to_its_own_player_and_fire_with_the_files_rates()
    {
        var level = StartedGame.FirstLevel(_host);
        var file = LevelCatalog.Shipped().Levels[0].Level;
        var player = level.playerHealth!.gameObject;
        Assert.Equal(file.player.damagePerSecond, player.GetComponent<DamageOverTime>()!.damagePerSecond);
        Assert.Equal(file.player.healPerSecond, player.GetComponent<HealingOverTime>()!.healPerSecond);

        Assert.Same(player.GetComponentInChildren<Game.Scripts.TreeCutter>(), player.GetComponent<PlayerDeath>()!.treeCutter);
        var fader = player.GetComponent<DamageInFog>()!.spriteFader!;
        Assert.Same(Named(level, HudIndicators.DamageFrameName), fader.gameObject);
        Assert.Same(level.playerHealth, Named(level, HudIndicators.PlayerBarName).GetComponent<HealthBarVisibility>()!.healthComponent);
        var fireBar = Named(level, HudIndicators.FireBarName).GetComponent<HealthBar>()!;
        Assert.Same(level.GetComponentInChildren<Game.Scripts.Fire.FireSystem>()!.GetComponent<HealthComponent>(), fireBar.healthComponent);
        // The fire has burnt for the first frames.
        Assert.Equal(file.fire.health.Start / file.fire.health.max, fireBar.hpFill!.fillAmount, 3);
        Assert.Same(PlayerVitals.Pointer(player), Named(level, HudIndicators.BonfireArrowName).GetComponent<ScreenArrow>()!.pointer);
        Assert.True(Named(level, HudIndicators.BonfireArrowName).GetComponent<Image>()!.enabled);
        Assert.Equal(file.bonfires.Count(b => !b.lit).ToString(), Named(level, HudIndicators.UnlitCounterName).GetComponentInChildren<Text>()!.text);

        // No torch planted yet: the return button's image and its icon are hidden.
        var button = Named(level, HudIndicators.TorchReturnButtonName);
        Assert.False(button.GetComponent<Image>()!.enabled);
        Assert.All(button.GetComponentsInChildren<Image>().Where(i => i.gameObject != button), i => Assert.False(i.enabled));
    }

    [Fact]
    public void The_bonfire_arrow_points_at_a_bonfire_close_on_screen_without_lying_over_it()
    {
        // First Light starts the player a few steps from its burning bonfire, well inside the arrow's circle.
        var level = StartedGame.FirstLevel(_host, frames: 5);
        var player = level.playerHealth!.gameObject;
        var bonfire = level.GetComponentInChildren<Game.Scripts.Fire.FireSystem>()!.activeBonfires[0].transform;
        var arrow = Named(level, HudIndicators.BonfireArrowName);
        var rect = arrow.GetComponent<RectTransform>()!;
        var camera = Lumberlight.Engine.Rendering.Camera.main!;
        // Drops the depth that WorldToScreenPoint returns in Z, so the directions and distances
        // below are measured on the screen alone.
        System.Numerics.Vector2 Screen(System.Numerics.Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new System.Numerics.Vector2(p.X, p.Y);
        }

        var pointer = Screen(PlayerVitals.Pointer(player).position);
        var towards = System.Numerics.Vector2.Normalize(Screen(bonfire.position) - pointer);
        Assert.True(arrow.GetComponent<Image>()!.enabled, "the arrow shows while its bonfire is in view");
        Assert.False(rect.ContainsScreenPoint(Screen(bonfire.position)), "the arrow lies over the bonfire it points at");
        // The offset is scaled from the rect's units to the screen: at a scale of 1.5, the tested
        // point lies 90 pixels from the player's pointer towards the bonfire.
        Assert.True(rect.ContainsScreenPoint(pointer + (towards * 60f * rect.screenScale.X)), "the arrow stands between the player and the bonfire");

        // A bonfire far off: the arrow goes back out to its circle.
        bonfire.position += new System.Numerics.Vector3(0f, 0f, 25f);
        _host.RunFrames(2);
        // Both points are projected again, because the bonfire has moved and the old direction no
        // longer holds.
        pointer = Screen(PlayerVitals.Pointer(player).position);
        towards = System.Numerics.Vector2.Normalize(Screen(bonfire.position) - pointer);
        Assert.True(rect.ContainsScreenPoint(pointer + (towards * 150f * rect.screenScale.X)), "the far bonfire's arrow stands on its circle");
    }

    [Fact]
    public void In_fog_the_player_drains_at_the_files_rate_with_the_frame_pulsing_and_the_bar_showing_the_value()
    {
        var level = StartedGame.FirstLevel(_host);
        var player = level.playerHealth!;
        PutOutTheFiresLight(level);
        // With the fires' lights out, this revealer decides whether the player stands in fog.
        // Lighting it first and switching it off later gives a real change from light to fog.
        var light = new GameObject("test light").AddComponent<FogRevealer>();
        light.transform.position = player.transform.position;
        light.radius = 4f;
        _host.RunFrames(2);
        // Healing being on shows that the light has reached the player before it is taken away.
        Assert.True(player.GetComponent<HealingOverTime>()!.enabled);

        light.enabled = false;
        _host.RunFrames(2);
        var frame = Named(level, HudIndicators.DamageFrameName).GetComponent<CanvasGroup>()!;
        var peak = 0f;
        // The frame pulses, so a single reading could fall in a trough; the highest alpha over 120
        // frames is kept instead.
        for (var i = 0; i < 120; i++)
        {
            _host.RunFrame(1f / 60f);
            peak = MathF.Max(peak, frame.alpha);
        }

        // Two seconds at the first level's 5 per second, and the frames around the switch.
        Assert.InRange(player.CurrentHealth, 100f - 10f - 0.5f, 100f - 10f + 0.05f);
        Assert.True(peak > 0.4f, $"the damage frame only reached {peak}");
        Assert.True(player.GetComponent<PlayerFX>()!.damageVFX!.isPlaying);
        var bar = Named(level, HudIndicators.PlayerBarName);
        Assert.Equal(1f, bar.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(HealthBarWithText.Format(player.CurrentHealth, 100f), bar.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void A_death_in_fog_plays_the_fall_and_its_effect_and_hides_the_players_bar()
    {
        var level = StartedGame.FirstLevel(_host);
        var player = level.playerHealth!;
        PutOutTheFiresLight(level);
        var light = new GameObject("test light").AddComponent<FogRevealer>();
        light.transform.position = player.transform.position;
        _host.RunFrames(2);
        light.enabled = false;
        // At 5 per second a frame of 1/60 s takes about 0.083, so 0.2 would be gone in three
        // frames, well within the ten run next.
        player.currentHealth = 0.2f;
        _host.RunFrames(10);

        Assert.True(player.CurrentHealth <= 0f);
        var vfx = player.GetComponent<PlayerDeath>()!.vfx!;
        // Either sign will do: an effect that has stopped emitting may still have particles alive.
        Assert.True(vfx.isPlaying || vfx.particleCount > 0);
        Assert.False(player.GetComponent<PlayerFX>()!.damageVFX!.isPlaying);
        Assert.False(Named(level, HudIndicators.PlayerBarName).activeSelf);
        Assert.False(PlayerVitals.Pointer(player.gameObject).gameObject.activeSelf);
        Assert.False(Named(level, HudIndicators.BonfireArrowName).GetComponent<Image>()!.isActiveAndEnabled);
        // Gives the animator time to pass into the Death state before its hash is read.
        _host.RunSeconds(1f);
        Assert.Equal(Animator.StringToHash("Death"), player.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().shortNameHash);
    }
}
