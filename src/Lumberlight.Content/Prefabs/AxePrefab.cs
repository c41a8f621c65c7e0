using System.Numerics;
using Game.Scripts;
using Lumberlight.Content.Levels;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The woodcutter's axe: a small trigger just in front of him that notices trees, the strike capsule a blow
/// tests (its two ends and radius), the trail of the blade and the chips that fly off a struck tree.
/// </summary>
internal static class AxePrefab
{
    public static TreeCutter Add(GameObject player, Animator animator)
    {
        var axe = new GameObject("Axe Reach", player.transform) { layer = player.layer };
        var reach = axe.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = 0.3f;
        reach.center = new Vector3(0f, 1f, 0.6f);

        // Only its radius is read: switched off, it takes no part in the physics.
        var strike = axe.AddComponent<CapsuleCollider>();
        strike.enabled = false;
        strike.radius = 0.85f;
        var start = new GameObject("Strike Start", axe.transform);
        start.transform.localPosition = new Vector3(0f, 1f, 0.35f);
        var end = new GameObject("Strike End", axe.transform);
        end.transform.localPosition = new Vector3(0f, 1f, 1.2f);

        var chips = new GameObject("Hit Chips", axe.transform);
        chips.transform.localPosition = new Vector3(0f, 1f, 0.8f);
        var vfx = chips.AddComponent<ParticleEffect>();
        vfx.playOnAwake = false;
        vfx.looping = false;
        vfx.duration = 0.1f;
        vfx.rateOverTime = 0f;
        vfx.bursts = [new ParticleBurst(0f, 10)];
        vfx.shape = ParticleShape.Sphere;
        vfx.shapeRadius = 0.15f;
        vfx.startSpeed = 2.5f;
        vfx.startSize = 0.09f;
        vfx.startLifetime = 0.5f;
        vfx.gravityModifier = 1f;
        vfx.startColor = new Color(0.86f, 0.70f, 0.46f);
        vfx.simulationSpace = ParticleSimulationSpace.World;
        vfx.maxParticles = 20;

        var cutter = axe.AddComponent<TreeCutter>();
        cutter.animator = animator;
        cutter.vfx = vfx;
        cutter.trail = AddTrail(player);
        cutter.treeCutterCollider = strike;
        cutter.colliderPoint0 = start.transform;
        cutter.colliderPoint1 = end.transform;
        Tune(cutter, new AxeSection());
        return cutter;
    }

    public static void Tune(TreeCutter cutter, AxeSection axe)
    {
        cutter.damage = axe.damage;
        cutter.damageDelay = axe.delay;
        cutter.attackCooldown = axe.cooldown;
        cutter.mask = LayerMask.GetMask(axe.mask);
    }

    // The trail follows the blade of the axe the woodcutter holds, shown only while a swing is on its way.
    private static TrailRenderer AddTrail(GameObject player)
    {
        var blade = Find(player.transform, "Axe") ?? player.transform;
        var tip = new GameObject("Trail", blade);
        tip.transform.localPosition = new Vector3(0.12f, 0.52f, 0f);
        var trail = tip.AddComponent<TrailRenderer>();
        trail.time = 0.18f;
        trail.startWidth = 0.14f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.95f, 0.85f, 0.7f);
        trail.endColor = new Color(1f, 0.95f, 0.85f, 0f);
        trail.minVertexDistance = 0.03f;
        trail.enabled = false;
        return trail;
    }

    private static Transform? Find(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == name)
            {
                return child;
            }

            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
