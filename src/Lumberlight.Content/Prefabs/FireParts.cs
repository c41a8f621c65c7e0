using System.Numerics;
using Game.Scripts.Fire;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;

namespace Lumberlight.Content.Prefabs;

/// <summary>What bonfires and torches burn with: flame, glow, sparks, the pull of connection sparks.</summary>
internal static class FireParts
{
    /// <summary>A rising column of flame of the given base radius and particle size.</summary>
    public static ParticleEffect Flame(Transform parent, Vector3 at, float radius, float rate, float size)
    {
        var flame = Effect("Flame", parent, at);
        flame.rateOverTime = rate;
        flame.startLifetime = 0.9f;
        flame.startSpeed = 1.4f * MathF.Sqrt(size / 0.5f);
        flame.startSize = size;
        flame.endSizeMultiplier = 0.2f;
        flame.startColor = new Color(1f, 0.75f, 0.3f, 0.95f);
        flame.colorOverLifetime = new ColorGradient(Color.White, new Color(0.9f, 0.2f, 0.05f, 0f));
        flame.shapeRadius = radius;
        flame.shapeAngle = 12f;
        flame.maxParticles = 64;
        return flame;
    }

    /// <summary>A few large, faint particles that make the air around the fire glow.</summary>
    public static ParticleEffect Glow(Transform parent, Vector3 at, float size)
    {
        var glow = Effect("Glow", parent, at);
        glow.rateOverTime = 5f;
        glow.startLifetime = 1.2f;
        glow.startSpeed = 0.05f;
        glow.startSize = size;
        glow.endSizeMultiplier = 1.1f;
        glow.startColor = new Color(1f, 0.55f, 0.2f, 0.28f);
        glow.colorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.4f, 0.1f, 0f));
        glow.shape = ParticleShape.Sphere;
        glow.shapeRadius = 0.05f;
        glow.maxParticles = 12;
        glow.gameObject.AddComponent<FireFlicker>();
        return glow;
    }

    /// <summary>Small bright embers flickering up out of the fire.</summary>
    public static ParticleEffect Sparks(Transform parent, Vector3 at, float radius, float size)
    {
        var sparks = Effect("Embers", parent, at);
        sparks.rateOverTime = 9f;
        sparks.startLifetime = 1.6f;
        sparks.startSpeed = 1.8f;
        sparks.startSize = size;
        sparks.endSizeMultiplier = 0.4f;
        sparks.startColor = new Color(1f, 0.8f, 0.35f);
        sparks.colorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.3f, 0.05f, 0f));
        sparks.shapeRadius = radius;
        sparks.shapeAngle = 30f;
        sparks.maxParticles = 32;
        return sparks;
    }

    /// <summary>The field connection sparks are drawn to.</summary>
    public static ParticleForceField ForceField(GameObject root, Vector3 at)
    {
        var target = new GameObject("Spark Target", root.transform) { layer = root.layer };
        target.transform.localPosition = at;
        var field = target.AddComponent<ParticleForceField>();
        field.strength = 9f;
        field.range = 12f;
        field.drag = 1.6f;
        return field;
    }

    /// <summary>
    /// The sparks that fly along a new connection: a short burst at the old member that the new member's
    /// force field pulls in. One copy per connection; it goes with the new member.
    /// </summary>
    public static ParticleEffect ConnectionSparks()
    {
        var go = GameObject.CreateTemplate("Connection Sparks");
        go.layer = Layers.Fire;
        var sparks = go.AddComponent<ParticleEffect>();
        sparks.looping = false;
        sparks.duration = 0.9f;
        sparks.rateOverTime = 45f;
        sparks.bursts = [new ParticleBurst(0f, 12)];
        sparks.startLifetime = 2f;
        sparks.startSpeed = 1.2f;
        sparks.startSize = 0.16f;
        sparks.endSizeMultiplier = 0.5f;
        sparks.startColor = new Color(1f, 0.85f, 0.4f);
        sparks.colorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.35f, 0.05f, 0f));
        sparks.shape = ParticleShape.Sphere;
        sparks.shapeRadius = 0.3f;
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.maxParticles = 80;
        return sparks;
    }

    /// <summary>Sets the size curves of a fire's effects.</summary>
    public static void Tune(FireFx fx, FlameSection flame)
    {
        fx.mainFireSizeCurve = flame.mainFire.ToCurve();
        fx.glowSizeCurve = flame.glow.ToCurve();
        fx.embersFlickeringCurve = flame.embers.ToCurve();
    }

    private static ParticleEffect Effect(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent) { layer = Layers.Fire };
        go.transform.localPosition = at;
        var effect = go.AddComponent<ParticleEffect>();
        effect.looping = true;
        effect.simulationSpace = ParticleSimulationSpace.World;
        return effect;
    }
}
