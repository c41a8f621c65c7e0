/*
 * Builds objects with colliders, rigidbodies or ground for the physics tests and advances their
 * host by fixed steps. The objects go into the running host, so a test creates its GameHost first.
 */
using System.Numerics;
using Lumberlight.Engine.Physics;

namespace Lumberlight.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes; one fixed step per <see cref="Step"/>.</summary>
internal static class PhysicsScene
{
    public const float Dt = 0.02f;

    public static void Step(this GameHost host, int steps = 1) => host.RunFrames(steps, Dt);

    /// <summary>
    /// Position is local when a parent is given and in world space otherwise. Setup runs after the
    /// collider was added to its active object, so its changes reach a live component.
    /// </summary>
    public static T Add<T>(string name, Vector3 position, Action<T>? setup = null, Transform? parent = null)
        where T : Collider, new()
    {
        var go = new GameObject(name, parent);
        if (parent is null)
        {
            go.transform.position = position;
        }
        else
        {
            go.transform.localPosition = position;
        }

        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// The body has no collider; the caller adds one.
    /// </summary>
    public static Rigidbody Body(string name, Vector3 position, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    public static Ground Ground()
    {
        var go = new GameObject("Ground") { layer = Layers.Ground };
        return go.AddComponent<Ground>();
    }
}
