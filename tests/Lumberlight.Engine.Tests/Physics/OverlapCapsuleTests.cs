/*
 * Checks capsule and sphere overlap queries against a small fixed scene that the constructor
 * builds anew for each test case. Most queries run a capsule of radius 0.5 along the x axis from
 * -1 to 2, which passes through the centres of Rock, TreeTrigger and Trunk. The results show the
 * effect of layer, trigger flag, creation order and the caller's buffer. The last test adds a
 * moving body and steps the host.
 */
using System.Numerics;
using Lumberlight.Engine.Physics;
using Query = Lumberlight.Engine.Physics.Physics;

namespace Lumberlight.Engine.Tests.Physics;

public sealed class OverlapCapsuleTests : IDisposable
{
    private readonly GameHost _host = new();

    public OverlapCapsuleTests()
    {
        // Created right to left, so creation order differs from position order.
        PhysicsScene.Add<BoxCollider>("Far", new Vector3(10f, 0f, 0f));
        PhysicsScene.Add<BoxCollider>("Rock", new Vector3(1.5f, 0f, 0f));
        // Lies on the capsule's axis and on the Tree layer, so its trigger flag alone keeps it out
        // of the expected results.
        PhysicsScene.Add<BoxCollider>("TreeTrigger", new Vector3(1f, 0f, 0f), c => c.isTrigger = true).gameObject.layer = Layers.Tree;
        PhysicsScene.Add<CylinderCollider>("Trunk", Vector3.Zero, c => c.radius = 0.3f).gameObject.layer = Layers.Tree;
        PhysicsScene.Add<SphereCollider>("Corner", new Vector3(2.9f, 0.9f, 0f), c => c.radius = 0.1f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pairs a layer name with the names expected; "all" is a word of this test, not a layer. Rock
    /// comes before Trunk because it was created first, although Trunk is further left. Water holds
    /// no colliders and gives an empty result.
    /// </summary>
    public static TheoryData<string, string[]> Masks => new()
    {
        { "all", ["Rock", "Trunk"] },
        { "Tree", ["Trunk"] },
        { "Default", ["Rock"] },
        { "Water", [] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Finds_solid_colliders_on_the_mask_in_creation_order(string layer, string[] expected)
    {
        var mask = layer == "all" ? LayerMask.AllLayers : LayerMask.GetMask(layer);
        var hits = Query.OverlapCapsule(new Vector3(-1f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.5f, mask);
        Assert.Equal(expected, hits.Select(h => h.name));
    }

    [Fact]
    public void Tests_the_capsule_itself_not_its_bounding_box_and_sees_colliders_at_once()
    {
        // "Corner" lies inside the capsule's box but outside its rounded end.
        Assert.DoesNotContain(Query.OverlapCapsule(new Vector3(-1f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.5f), h => h.name == "Corner");

        // No step runs between adding, querying and disabling, so the query has to follow such
        // changes immediately.
        var late = PhysicsScene.Add<SphereCollider>("Late", new Vector3(0f, 0f, 3f));
        Assert.Equal(["Late"], Query.OverlapCapsule(new Vector3(0f, -1f, 3f), new Vector3(0f, 1f, 3f), 0.2f).Select(h => h.name));
        late.enabled = false;
        Assert.Empty(Query.OverlapCapsule(new Vector3(0f, -1f, 3f), new Vector3(0f, 1f, 3f), 0.2f));
    }

    [Fact]
    public void Non_allocating_variants_fill_the_callers_buffers()
    {
        var array = new Collider[1];
        // The stale null entry shows that the list overload clears the list before filling it: two
        // entries remain, not three.
        var list = new List<Collider> { null! };

        var n = Query.OverlapCapsuleNonAlloc(new Vector3(-1f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.5f, array);
        var m = Query.OverlapCapsule(new Vector3(-1f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.5f, list);

        // Two colliders match but the array holds one, so the return value is the number written,
        // and the first in creation order wins.
        Assert.Equal(1, n);
        Assert.Equal("Rock", array[0].name);
        Assert.Equal(2, m);
        Assert.Equal(["Rock", "Trunk"], list.Select(h => h.name));
    }

    [Fact]
    public void Finds_a_moving_body_where_the_last_step_left_it()
    {
        var rb = PhysicsScene.Body("Log", new Vector3(0f, 5f, 5f), gravity: false);
        rb.gameObject.AddComponent<SphereCollider>();
        // Ten steps of 0.02 s at 5 units per second move the body 1 unit, from z = 5 to z = 6. The
        // old place must then be empty.
        for (var i = 0; i < 10; i++)
        {
            rb.velocity = new Vector3(0f, 0f, 5f);
            _host.Step();
        }

        Assert.Empty(Query.OverlapSphere(new Vector3(0f, 5f, 5f), 0.1f));
        Assert.Equal(["Log"], Query.OverlapSphere(new Vector3(0f, 5f, 6f), 0.1f).Select(h => h.name));
    }
}
