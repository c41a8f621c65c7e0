/*
 * Checks contacts between bodies and solid obstacles, and what remains in the simulation when a
 * body or its rigidbody is destroyed. The constructor lays the ground after the host field has
 * been created, so it is there for each test. Contact tests step the host and look at where the
 * body ended up; removal tests look at body counts and overlap queries, since Destroy takes effect
 * only when a frame ends.
 */
using System.Numerics;
using Lumberlight.Engine.Physics;
using Query = Lumberlight.Engine.Physics.Physics;

namespace Lumberlight.Engine.Tests.Physics;

public sealed class SolidContactTests : IDisposable
{
    private readonly GameHost _host = new();

    public SolidContactTests() => PhysicsScene.Ground();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_thrown_piece_of_wood_falls_bounces_a_little_and_comes_to_rest_on_the_ground()
    {
        var rb = PhysicsScene.Body("Wood", new Vector3(0f, 2f, 0f));
        rb.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.2f, 0.2f);
        rb.gameObject.GetComponent<BoxCollider>()!.bounciness = 0.3f;
        rb.AddForce(new Vector3(20f, 150f, 0f));
        var fell = false;
        var bounced = false;
        for (var i = 0; i < 200; i++)
        {
            _host.Step();
            fell |= rb.velocity.Y < -3f;
            // The throw itself starts upwards at about 150 × 0.02 = 3 m/s, so upward speed counts
            // as a bounce only after a fast fall has been seen.
            bounced |= fell && rb.velocity.Y > 0.3f;
        }

        Assert.True(bounced, "it bounced off the ground");
        Assert.True(rb.velocity.Length() < 0.05f, "at rest: " + rb.velocity);
        // Lying flat, the centre is 0.1 above the ground; standing on its long side's end, 0.2.
        // The range accepts either pose with a small margin.
        Assert.InRange(rb.transform.position.Y, 0.08f, 0.22f);
    }

    /// <summary>
    /// At 40 m/s the pebble covers 0.8 in one step, eight times its own diameter of 0.1, so it
    /// could pass the surface between two steps.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    public void Nothing_falls_through_the_ground(float speed)
    {
        var rb = PhysicsScene.Body("Pebble", new Vector3(0f, 1f, 0f));
        rb.gameObject.AddComponent<SphereCollider>().radius = 0.05f;
        rb.velocity = new Vector3(0f, -speed, 0f);

        _host.Step(100);

        Assert.True(rb.transform.position.Y > 0f, "above the ground: " + rb.transform.position);
    }

    [Theory]
    [InlineData("trunk")]
    [InlineData("bonfire")]
    public void The_character_cannot_walk_through_a_trunk_or_a_bonfire(string obstacle)
    {
        if (obstacle == "trunk")
        {
            PhysicsScene.Add<CylinderCollider>("Trunk", new Vector3(3f, 1.5f, 0f), c => { c.radius = 0.3f; c.height = 3f; });
        }
        else
        {
            PhysicsScene.Add<BoxCollider>("Bonfire", new Vector3(3f, 0.4f, 0f), c => c.size = new Vector3(1f, 0.8f, 1f));
            // The trigger reaches 2 units out. If it were solid, the player would stop far short
            // of the bonfire.
            PhysicsScene.Add<SphereCollider>("Warmth", new Vector3(3f, 0.4f, 0f), c => { c.isTrigger = true; c.radius = 2f; });
        }

        var rb = PhysicsScene.Body("Player", new Vector3(0f, 1f, 0f));
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        rb.gameObject.AddComponent<CapsuleCollider>().radius = 0.4f;
        for (var i = 0; i < 100; i++)
        {
            // Only x is driven; keeping the y speed lets gravity go on acting. Unblocked, 2 s at 5
            // m/s would carry the player 10 units, well past the obstacle.
            rb.velocity = new Vector3(5f, rb.velocity.Y, 0f);
            _host.Step();
        }

        // Obstacle centre minus its half width minus the player's radius: 2.3 for the trunk, 2.1
        // for the bonfire.
        var limit = obstacle == "trunk" ? 3f - 0.3f - 0.4f : 3f - 0.5f - 0.4f;
        Assert.InRange(rb.transform.position.X, limit - 0.3f, limit + 0.05f);
        Assert.True(Vector3.Distance(rb.transform.up, Vector3.UnitY) < 1e-3f);
    }

    [Fact]
    public void Destroying_a_body_removes_it_from_the_simulation_at_the_end_of_the_frame()
    {
        var world = _host.GetSystem<PhysicsWorld>();
        var rb = PhysicsScene.Body("Tree", new Vector3(0f, 1f, 0f), gravity: false);
        rb.gameObject.AddComponent<CylinderCollider>();
        var trigger = PhysicsScene.Add<SphereCollider>("Reach", Vector3.Zero, c => c.isTrigger = true, rb.transform);
        _host.Step();
        var before = world.bodyCount;

        EngineObject.Destroy(rb.gameObject);
        // Destroy waits for the end of the frame, so the tree is still found here. The frame of
        // zero length below completes the removal.
        Assert.NotEmpty(Query.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f));
        _host.RunFrame(0f);

        // The count drops by two because the child trigger is a body of its own beside the tree's.
        Assert.Equal(before - 2, world.bodyCount);
        Assert.Empty(Query.OverlapSphere(new Vector3(0f, 1f, 0f), 0.1f));
        Assert.Null(trigger.attachedRigidbody);
    }

    [Fact]
    public void Removing_only_the_rigidbody_leaves_its_colliders_in_place_as_static_ones()
    {
        var rb = PhysicsScene.Body("Stump", new Vector3(0f, 3f, 0f));
        var trunk = rb.gameObject.AddComponent<CylinderCollider>();
        _host.Step();
        EngineObject.Destroy(rb);
        _host.Step(50);

        Assert.Null(trunk.attachedRigidbody);
        // The stump falls only slightly before the rigidbody is gone. Still under gravity, it
        // would drop to the ground within the 50 steps.
        Assert.InRange(trunk.transform.position.Y, 2.9f, 3f);
        Assert.Equal([trunk], Query.OverlapSphere(trunk.transform.position, 0.1f));
    }
}
