/*
 * Checks that death is handled inside the TakeDamage call itself: no frame runs between the lethal
 * hit and the asserts on the trigger, the effect and the TreeCutter.
 */
using Game.Scripts;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;

namespace Lumberlight.Game.Tests.Health;

public sealed class PlayerDeathTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Death_sets_the_trigger_and_plays_the_effect_in_the_frame_of_the_lethal_damage()
    {
        var player = new GameObject("player");
        var health = player.AddComponent<HealthComponent>();
        var animator = player.AddComponent<Animator>();
        var controller = new AnimatorController("c");
        controller.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("Idle", 1f, static (_, _) => { }, isLooping: true));
        animator.controller = controller;
        var vfx = new GameObject("death vfx", player.transform).AddComponent<ParticleEffect>();
        // Stopped up front so that isPlaying further down can come from the death alone.
        vfx.Stop(clear: true);
        var death = player.AddComponent<PlayerDeath>();
        death.health = health;
        death.animator = animator;
        death.vfx = vfx;
        var axe = player.AddComponent<TreeCutter>();
        death.treeCutter = axe;
        // One frame runs before any damage, so the components are started when the hits arrive.
        _host.RunFrame(0.02f);
        Assert.False(vfx.isPlaying);

        // 99 of 100 leaves 1, which must change nothing; the next single point brings health to
        // exactly 0 and counts as death.
        health.TakeDamage(99f);
        Assert.False(animator.IsTriggerSet(PlayerDeath.DeathHash));
        Assert.True(axe.enabled);
        health.TakeDamage(1f);
        Assert.False(axe.enabled);
        Assert.True(animator.IsTriggerSet(PlayerDeath.DeathHash));
        Assert.True(vfx.isPlaying);
        // Ties the hash to the parameter name that the controller above declares; a renamed
        // trigger would otherwise go unnoticed.
        Assert.Equal(Animator.StringToHash("Death"), PlayerDeath.DeathHash);
    }
}
