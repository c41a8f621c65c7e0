/*
 * Covers the life of a ForestTree from first damage to felling: mesh changes, the shake trigger,
 * the destroy effect, the removal of components and the thrown wood. Trees and the object pool
 * come from TreeFixture, and the pool must be started before a tree is felled, since the wood and
 * the effect are taken from it. Damage goes in through the tree's HealthComponent. Much of the
 * reaction is checked in the same call, the rest after further frames.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Health;
using Game.Scripts.Inventory;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using static Lumberlight.Game.Tests.Forest.TreeFixture;

namespace Lumberlight.Game.Tests.Forest;

public sealed class ForestTreeTests : IDisposable
{
    /// <summary>
    /// Frame length in seconds; the expected wood velocity is computed from it as well.
    /// </summary>
    private const float Step = 0.02f;
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshFilter Filter(ForestTree tree) => tree.treeMesh!;

    /// <summary>
    /// The tree has 10 health. Damage of 4 leaves 6, above half, so the mesh stays; 5 leaves
    /// exactly half and already changes it; 9.5 leaves 0.5, which does not fell it. A hit of 0 must
    /// not set the trigger.
    /// </summary>
    [Theory]
    [InlineData(0f, "whole", false)]
    [InlineData(4f, "whole", true)]
    [InlineData(5f, "damaged", true)]
    [InlineData(9.5f, "damaged", true)]
    public void Half_health_or_less_shows_the_damaged_mesh_and_every_real_hit_shakes(float damage, string mesh, bool shakes)
    {
        StartPool();
        var tree = Tree(Vector3.Zero);
        var animator = tree.animator!;
        var hp = tree.treeHp!;
        _host.RunFrame(Step);

        hp.TakeDamage(damage);
        Assert.Equal(mesh, Filter(tree).sharedMesh!.name);
        Assert.Equal(shakes, animator.IsTriggerSet(ForestTree.TreeDamage));
        Assert.False(tree.IsDestroyRequested);
    }

    [Fact]
    public void One_hit_from_full_health_fells_the_tree_in_that_call()
    {
        var pool = StartPool();
        var forest = new GameObject("Trees");
        var tree = Tree(new Vector3(3f, 0f, 0f), parent: forest.transform);
        // The components are fetched before the blow because the tree destroys them on falling.
        var hp = tree.treeHp!;
        var animator = tree.animator!;
        var trigger = tree.treeTrigger!;
        var trunk = tree.treeCollider!;
        _host.RunFrames(5, Step);

        // 25 against 10 health skips the damaged stage, so the tree must go straight from whole to
        // stump.
        hp.TakeDamage(25f);

        Assert.Equal("stump", Filter(tree).sharedMesh!.name);
        // Within the call the components are merely marked for destruction; they are gone after
        // the next frame.
        Assert.True(trigger.IsDestroyRequested && trunk.IsDestroyRequested && hp.IsDestroyRequested && tree.IsDestroyRequested);
        Assert.True(animator.IsTriggerSet(ForestTree.TreeDamage));

        var effect = pool.GetComponentsInChildren<ParticleEffect>().Single();
        Assert.True(effect.isPlaying);
        Assert.Equal(new Vector3(3f, 1f, 0f), effect.transform.position);

        var wood = forest.GetComponentsInChildren<InventoryResource>();
        Assert.Equal(3, wood.Length);
        Assert.All(wood, w => Assert.True(w.gameObject.activeSelf));

        _host.RunFrame(Step);
        // The animator outlives the other components by more than a frame and is gone within the
        // following second. The object itself stays, carrying the stump.
        Assert.False(animator.IsDestroyed);
        Assert.True(tree.IsDestroyed && hp.IsDestroyed && trunk.IsDestroyed && trigger.IsDestroyed);
        Assert.Null(tree.gameObject.GetComponent<HealthComponent>());
        _host.RunSeconds(1f, Step);
        Assert.True(animator.IsDestroyed);
        Assert.False(tree.gameObject.IsDestroyed);
    }

    [Fact]
    public void Thrown_wood_lies_within_half_a_unit_of_the_spawn_point_and_is_pushed_away_from_the_root()
    {
        // The pool is described with a count of 1 although three pieces are thrown, so it has to
        // supply more than that.
        StartPool(wood: 1);
        // A fixed seed makes the scatter of the wood repeatable.
        GameRandom.InitState(4);
        var tree = Tree(Vector3.Zero, force: 100);
        _host.RunFrames(3, Step);
        tree.treeHp!.TakeDamage(10f);

        // The tree stands at the root of the scene, so its wood goes there too.
        var wood = EngineObject.FindObjectsByType<InventoryResource>().Where(w => w.transform.parent is null).ToArray();
        Assert.Equal(3, wood.Length);
        // Positions are taken before the physics step, which would move the pieces away from where
        // they were placed.
        var placed = wood.Select(w => w.transform.position).ToArray();
        foreach (var p in placed)
        {
            Assert.InRange(p.X, -0.5f, 0.5f);
            Assert.InRange(p.Y, 1.5f, 2.5f);
            Assert.InRange(p.Z, -0.5f, 0.5f);
        }

        // One physics step of the ordinary force on a body of mass 1: velocity = force × step.
        _host.RunFrame(Step);
        for (var i = 0; i < wood.Length; i++)
        {
            var velocity = wood[i].PhysicsBody!.velocity;
            // The tree's root is at the origin, so a piece's position is also its offset from the
            // root. That offset is not normalised: a piece at height 2 gets 2 × 100 × 0.02 = 4
            // upwards.
            var expected = placed[i] * 100f * Step;
            Assert.True(Vector3.Distance(expected, velocity) < 1e-3f, $"{velocity} instead of {expected}");
            // Dividing by the step gives the force back: heights from 1.5 to 2.5 times 100 make
            // 150 to 250.
            Assert.InRange(velocity.Y / Step, 150f, 250f);
        }
    }

    [Fact]
    public void No_wood_is_thrown_for_a_count_of_zero_and_a_felled_tree_raises_nothing_more()
    {
        StartPool();
        var tree = Tree(Vector3.Zero, woodCount: 0);
        var hp = tree.treeHp!;
        var changes = 0;
        hp.HealthChangeEvent += () => changes++;
        _host.RunFrame(Step);
        hp.TakeDamage(10f);
        // The second hit comes in the same frame, while the health component is marked for
        // destruction but not yet gone; it must raise no event.
        hp.TakeDamage(10f);
        _host.RunFrame(Step);
        Assert.Equal(1, changes);
        Assert.Empty(EngineObject.FindObjectsByType<InventoryResource>());
    }
}
