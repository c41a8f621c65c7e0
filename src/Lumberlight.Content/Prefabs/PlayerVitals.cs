using System.Numerics;
using Game.Scripts;
using Game.Scripts.GUI;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Vetrik.FoW;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// What keeps the player alive or not: the drain in fog and the healing in light, their particle effects,
/// the fall with its burst of smoke, and the pointer that the HUD's bonfire arrow follows.
/// </summary>
internal static class PlayerVitals
{
    public const string PointerName = "Bonfire Pointer";

    public static void Build(GameObject player, Animator animator)
    {
        var health = player.GetComponent<HealthComponent>()!;

        // The hider comes first, so a step into fog or light is heard before the drain or the healing runs that frame.
        player.AddComponent<FogHider>();
        var inFog = player.AddComponent<DamageInFog>();
        var inLight = player.AddComponent<HealingInLight>();
        var fx = player.AddComponent<PlayerFX>();

        // The fog says nothing to a player who starts outside every light, so the start is that of fog:
        // the drain runs and the healing waits. A start in light is heard on the first frame, before either runs.
        var drain = player.AddComponent<DamageOverTime>();
        drain.healthComponent = health;
        var heal = player.AddComponent<HealingOverTime>();
        heal.healthComponent = health;
        heal.enabled = false;
        inFog.damageOverTime = drain;
        inLight.healingOverTime = heal;

        fx.healthComponent = health;
        fx.damageVFX = DamageEffect(player.transform);
        fx.healVFX = HealEffect(player.transform);

        var death = player.AddComponent<PlayerDeath>();
        death.health = health;
        death.animator = animator;
        death.vfx = DeathEffect(player.transform);

        var pointer = new GameObject(PointerName, player.transform);
        pointer.transform.localPosition = new Vector3(0f, 1f, 0f);
        pointer.AddComponent<ArrowPointer>().playerHealth = health;
    }

    /// <summary>Sets the drain and heal rates a level file gives, and lets the fall stop the player's axe.</summary>
    public static void Tune(GameObject player, float damagePerSecond, float healPerSecond)
    {
        player.GetComponent<DamageOverTime>()!.damagePerSecond = damagePerSecond;
        player.GetComponent<HealingOverTime>()!.healPerSecond = healPerSecond;
        player.GetComponent<PlayerDeath>()!.treeCutter = player.GetComponentInChildren<TreeCutter>(includeInactive: true);
    }

    public static Transform Pointer(GameObject player)
    {
        for (var i = 0; i < player.transform.childCount; i++)
        {
            var child = player.transform.GetChild(i);
            if (child.gameObject.name == PointerName)
            {
                return child;
            }
        }

        throw new InvalidOperationException("The player has no bonfire pointer.");
    }

    // Dark red embers flickering about the body while the cold eats at it.
    private static ParticleEffect DamageEffect(Transform player)
    {
        var fx = Effect(player, "Damage VFX", 1f);
        fx.rateOverTime = 24f;
        fx.startLifetime = 0.8f;
        fx.startSpeed = 0.5f;
        fx.startSize = 0.3f;
        fx.endSizeMultiplier = 0.3f;
        fx.startColor = new Color(0.95f, 0.12f, 0.08f, 0.9f);
        fx.colorOverLifetime = new ColorGradient(Color.White, new Color(0.3f, 0f, 0f, 0f));
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = 0.55f;
        fx.gravityModifier = 0.15f;
        fx.maxParticles = 32;
        return fx;
    }

    // Warm green-gold motes rising from the feet while the light mends the player.
    private static ParticleEffect HealEffect(Transform player)
    {
        var fx = Effect(player, "Heal VFX", 0.1f);
        fx.rateOverTime = 18f;
        fx.startLifetime = 1.1f;
        fx.startSpeed = 1.3f;
        fx.startSize = 0.16f;
        fx.endSizeMultiplier = 0.4f;
        fx.startColor = new Color(0.6f, 1f, 0.45f, 0.9f);
        fx.colorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.9f, 0.4f, 0f));
        fx.shape = ParticleShape.Cone;
        fx.shapeRadius = 0.5f;
        fx.shapeAngle = 6f;
        fx.maxParticles = 40;
        return fx;
    }

    // One burst of smoke and cinders where the player falls.
    private static ParticleEffect DeathEffect(Transform player)
    {
        var fx = Effect(player, "Death VFX", 0.6f);
        fx.looping = false;
        fx.duration = 1.6f;
        fx.rateOverTime = 0f;
        fx.bursts = [new ParticleBurst(0f, 48)];
        fx.startLifetime = 1.5f;
        fx.startSpeed = 2.4f;
        fx.startSize = 0.55f;
        fx.endSizeMultiplier = 1.8f;
        fx.startColor = new Color(0.9f, 0.85f, 0.85f, 0.95f);
        fx.colorOverLifetime = new ColorGradient(new Color(1f, 0.55f, 0.3f), new Color(0.3f, 0.3f, 0.35f, 0f));
        fx.shape = ParticleShape.Sphere;
        fx.shapeRadius = 0.4f;
        fx.gravityModifier = -0.15f;
        fx.simulationSpace = ParticleSimulationSpace.World;
        fx.maxParticles = 64;
        return fx;
    }

    private static ParticleEffect Effect(Transform player, string name, float height)
    {
        var go = new GameObject(name, player);
        go.transform.localPosition = new Vector3(0f, height, 0f);
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnAwake = false;
        fx.looping = true;
        fx.simulationSpace = ParticleSimulationSpace.World;
        return fx;
    }
}
