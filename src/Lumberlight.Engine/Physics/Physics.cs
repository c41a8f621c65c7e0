using System.Numerics;

namespace Lumberlight.Engine.Physics;

/// <summary>Queries and settings of the running host's physics world.</summary>
public static class Physics
{
    /// <summary>Gravity of the simulation; (0, -9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.Current?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (PhysicsWorld.Current is { } world)
            {
                world.gravity = value;
            }
        }
    }

    /// <summary>
    /// Every solid (non-trigger) collider on a layer in <paramref name="layerMask"/> that overlaps the capsule around
    /// the segment from <paramref name="point0"/> to <paramref name="point1"/>, ordered by when the colliders were created.
    /// </summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = LayerMask.AllLayers)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            return [];
        }

        var list = world.Queries.OverlapCapsule(point0, point1, radius, layerMask);
        return [.. list];
    }

    /// <summary>Like <see cref="OverlapCapsule(Vector3, Vector3, float, int)"/>, filling <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers)
    {
        results.Clear();
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            return 0;
        }

        results.AddRange(world.Queries.OverlapCapsule(point0, point1, radius, layerMask));
        return results.Count;
    }

    /// <summary>Writes up to results.Length colliders (the first in creation order) without allocating; returns how many.</summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = LayerMask.AllLayers)
    {
        var world = PhysicsWorld.Current;
        if (world is null)
        {
            return 0;
        }

        var list = world.Queries.OverlapCapsule(point0, point1, radius, layerMask);
        var n = Math.Min(list.Count, results.Length);
        for (var i = 0; i < n; i++)
        {
            results[i] = list[i];
        }

        return n;
    }

    /// <summary>Solid colliders overlapping a sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = LayerMask.AllLayers) =>
        OverlapCapsule(position, position, radius, layerMask);
}
