/*
 * Builds the complete player that the fog and light tests act on and exposes its parts for them to
 * switch and read. All the wiring happens in the constructor, before a frame runs, so the
 * components find their references set when they start. Fog turns on the drain and the fader,
 * light turns on the healing, and the health they change in turn drives death and the effects.
 */
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.UI;
using Vetrik.FoW;

namespace Lumberlight.Game.Tests.Health;

/// <summary>
/// A player wired as the level template wires it: health, drain and healing switched by fog and light,
/// effects, death, and the damage frame; one light over the player that a test switches on and off.
/// </summary>
internal sealed class FogPlayer
{
    public FogPlayer(float health = 100f, bool startInLight = true)
    {
        Player = new GameObject("Player");
        Health = Player.AddComponent<HealthComponent>();
        // Taken as given, so a test can start close to death or below full health.
        Health.currentHealth = health;

        var animator = Player.AddComponent<Animator>();
        // The controller holds just a trigger for the death component and an idle state whose clip
        // does nothing. It has no transition, so nothing in it uses up the trigger and a test can
        // still see it set.
        var controller = new AnimatorController("c");
        controller.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("Idle", 1f, static (_, _) => { }, isLooping: true));
        animator.controller = controller;
        Animator = animator;

        Drain = Player.AddComponent<DamageOverTime>();
        Drain.damagePerSecond = 6f;
        Drain.healthComponent = Health;
        // Drain and healing both start switched off; a player who begins in fog keeps them that
        // way until the first change.
        Drain.enabled = false;
        Heal = Player.AddComponent<HealingOverTime>();
        Heal.healPerSecond = 12f;
        Heal.healthComponent = Health;
        Heal.enabled = false;

        DeathVfx = Effect("Death VFX");
        DamageVfx = Effect("Damage VFX");
        HealVfx = Effect("Heal VFX");

        var death = Player.AddComponent<PlayerDeath>();
        death.health = Health;
        death.animator = animator;
        death.vfx = DeathVfx;

        var hud = new GameObject("Damage Frame");
        Frame = hud.AddComponent<CanvasGroup>();
        Frame.alpha = 0f;
        Fader = hud.AddComponent<SpriteFader>();
        Fader.damageFrame = Frame;

        var inFog = Player.AddComponent<DamageInFog>();
        inFog.damageOverTime = Drain;
        inFog.spriteFader = Fader;
        Player.AddComponent<HealingInLight>().healingOverTime = Heal;
        var fx = Player.AddComponent<PlayerFX>();
        fx.healthComponent = Health;
        fx.damageVFX = DamageVfx;
        fx.healVFX = HealVfx;

        // The light is an object of its own and neither it nor the player is moved, so the radius
        // covers the player and enabling it is all a test needs.
        Light = new GameObject("Light").AddComponent<FogRevealer>();
        Light.radius = 5f;
        Light.enabled = startInLight;
    }

    public GameObject Player { get; }

    public HealthComponent Health { get; }

    public Animator Animator { get; }

    public DamageOverTime Drain { get; }

    public HealingOverTime Heal { get; }

    public ParticleEffect DeathVfx { get; }

    public ParticleEffect DamageVfx { get; }

    public ParticleEffect HealVfx { get; }

    public CanvasGroup Frame { get; }

    public SpriteFader Fader { get; }

    public FogRevealer Light { get; }

    /// <summary>
    /// Parents the effect to Player, which must therefore be assigned first. Stopping and clearing
    /// it here means that a later isPlaying of true comes from a handler.
    /// </summary>
    private ParticleEffect Effect(string name)
    {
        var effect = new GameObject(name, Player.transform).AddComponent<ParticleEffect>();
        effect.Stop(clear: true);
        return effect;
    }
}
