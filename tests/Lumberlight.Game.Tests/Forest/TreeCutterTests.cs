/*
 * Tests the axe's cycle: a tree in reach starts a swing, a delay passes, then the blow damages the
 * trees in the strike capsule. The constructor builds a woodcutter with the axe as a child, and
 * the tests add trees in front of him and run time forward. Results are read from tree health, the
 * animator trigger, the trail, the hit effect and the recorded chop sounds. Two separate
 * conditions matter throughout: the tree tag lets a swing start, and the layer mask decides what
 * the blow finds.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Audio;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Lumberlight.Game.Tests.Sfx;

namespace Lumberlight.Game.Tests.Forest;

public sealed class TreeCutterTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly GameHost _host = new();
    /// <summary>
    /// Initialisers run in textual order, so the host exists before the recording sound bank is
    /// installed.
    /// </summary>
    private readonly RecordingAudioBackend _audio = TestBank.Install();
    private readonly Animator _animator;
    private readonly TreeCutter _axe;

    public TreeCutterTests()
    {
        GameSettings.SoundVolume = 1f;
        TreeFixture.StartPool();

        // A woodcutter at the origin facing +z: the axe's reach and its strike capsule in front of him.
        var player = new GameObject("Player");
        var body = player.AddComponent<Rigidbody>();
        // Without gravity and kinematic, the player stays where he is, and the distances to the
        // trees hold for the whole test.
        body.useGravity = false;
        body.isKinematic = true;
        _animator = player.AddComponent<Animator>();
        var controller = new AnimatorController("Woodcutter");
        controller.AddParameter("TreeCut", AnimatorControllerParameterType.Trigger);
        controller.defaultState = controller.AddState("Idle");
        _animator.controller = controller;

        var axe = new GameObject("Axe", player.transform);
        // Kept inactive while it is assembled, so that TreeCutter wakes with its references
        // already set when the axe is activated at the end.
        axe.SetActive(false);
        var reach = axe.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = 0.4f;
        // The reach sphere covers z from 0.2 to 1.0. A fixture tree at z = 1.3 has a trigger of
        // radius 0.8 that begins at z = 0.5, so the two overlap.
        reach.center = new Vector3(0f, 0.5f, 0.6f);
        var strike = axe.AddComponent<CapsuleCollider>();
        // Disabled, so that the reach sphere alone makes contacts on the axe.
        strike.enabled = false;
        strike.radius = 0.5f;
        var p0 = new GameObject("Strike Start", axe.transform);
        p0.transform.localPosition = new Vector3(0f, 0.5f, 0.2f);
        var p1 = new GameObject("Strike End", axe.transform);
        // The capsule's axis ends at z = 1.2, and with a radius of 0.5 it takes in a trunk
        // standing at z = 1.3.
        p1.transform.localPosition = new Vector3(0f, 0.5f, 1.2f);
        var trail = new GameObject("Trail", axe.transform).AddComponent<TrailRenderer>();
        trail.enabled = false;
        var vfx = new GameObject("Hit", axe.transform).AddComponent<ParticleEffect>();
        vfx.playOnAwake = false;
        vfx.looping = false;

        _axe = axe.AddComponent<TreeCutter>();
        _axe.animator = _animator;
        _axe.attackCooldown = 1f;
        _axe.damage = 1;
        _axe.damageDelay = 0.2f;
        _axe.vfx = vfx;
        _axe.trail = trail;
        _axe.treeCutterCollider = strike;
        _axe.colliderPoint0 = p0.transform;
        _axe.colliderPoint1 = p1.transform;
        // The mask is a set of bits, one per layer, hence the shift.
        _axe.mask = 1 << Layers.Tree;
        axe.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Collects the game time of each health change from now on, so it must be called before the
    /// first blow.
    /// </summary>
    private List<float> Hits(HealthComponent hp)
    {
        var times = new List<float>();
        hp.HealthChangeEvent += () => times.Add(Time.time);
        return times;
    }

    /// <summary>
    /// A blow may play either of the two chop clips, so both are counted together.
    /// </summary>
    private int Chops => _audio.CallsOf(AudioCallKind.Play, TestBank.Chop1).Count + _audio.CallsOf(AudioCallKind.Play, TestBank.Chop2).Count;

    [Fact]
    public void Standing_at_a_tree_swings_once_per_cooldown_the_first_at_once()
    {
        var tree = TreeFixture.Tree(new Vector3(0f, 0f, 1.3f), maxHealth: 100f);
        var hits = Hits(tree.treeHp!);
        // With a delay of 0.2 and a cooldown of 1, blows fall near 0.2, 1.2 and 2.2 seconds. A
        // fourth could come at about 3.2 at the earliest, after the run has ended.
        _host.RunSeconds(3.1f, Step);

        Assert.Equal(3, hits.Count);
        // The first swing comes with the first physics steps that see the tree in reach, not after a cooldown.
        Assert.InRange(hits[0], 0.2f, 0.2f + (4 * Step) + 1e-3f);
        // The cooldown can only run out on a frame, so a gap may be up to one step longer than a
        // second.
        Assert.InRange(hits[1] - hits[0], 1f - 1e-3f, 1f + Step + 1e-3f);
        Assert.InRange(hits[2] - hits[1], 1f - 1e-3f, 1f + Step + 1e-3f);
        Assert.Equal(97f, tree.treeHp!.CurrentHealth);
        Assert.Equal(3, Chops);
    }

    [Fact]
    public void The_trail_shows_from_the_swing_to_the_blow()
    {
        var tree = TreeFixture.Tree(new Vector3(0f, 0f, 1.3f), maxHealth: 100f);
        // Three frames are 0.06 seconds: the swing has begun, but the blow is still to come. The
        // further 0.2 seconds carry the test past it.
        _host.RunFrames(3, Step);
        Assert.True(_axe.trail!.enabled);
        Assert.True(_animator.IsTriggerSet(TreeCutter.TreeCut));
        _host.RunSeconds(0.2f, Step);
        Assert.False(_axe.trail.enabled);
        Assert.Equal(99f, tree.treeHp!.CurrentHealth);
    }

    [Fact]
    public void A_collider_that_is_not_tagged_tree_never_starts_a_swing()
    {
        var tree = TreeFixture.Tree(new Vector3(0f, 0f, 1.3f), maxHealth: 100f);
        // The layer is still that of a tree, so the missing tag alone has to prevent the swing.
        tree.gameObject.tag = "Untagged";
        _host.RunSeconds(2f, Step);
        Assert.Equal(100f, tree.treeHp!.CurrentHealth);
        Assert.False(_animator.IsTriggerSet(TreeCutter.TreeCut));
        Assert.Equal(0, Chops);
    }

    [Fact]
    public void Two_trees_in_the_capsule_both_take_the_one_blow_with_a_sound_each()
    {
        var left = TreeFixture.Tree(new Vector3(-0.4f, 0f, 1.2f), maxHealth: 100f);
        var right = TreeFixture.Tree(new Vector3(0.4f, 0f, 1.2f), maxHealth: 100f);
        // Half a second is longer than the delay and shorter than the cooldown, which leaves room
        // for exactly one blow. Each tree has a trunk and a trigger collider, yet it must lose 1
        // health and not 2.
        _host.RunSeconds(0.5f, Step);
        Assert.Equal(99f, left.treeHp!.CurrentHealth);
        Assert.Equal(99f, right.treeHp!.CurrentHealth);
        Assert.Equal(2, Chops);
        Assert.True(_axe.vfx!.isPlaying);
    }

    [Fact]
    public void A_mask_without_the_trees_layer_swings_without_damage()
    {
        // The mask no longer matches, but the swing still starts, because it depends on the reach
        // trigger and the tag.
        _axe.mask = 1 << Layers.Pickup;
        var tree = TreeFixture.Tree(new Vector3(0f, 0f, 1.3f), maxHealth: 100f);
        _host.RunFrames(3, Step);
        Assert.True(_axe.trail!.enabled);
        Assert.True(_animator.IsTriggerSet(TreeCutter.TreeCut));
        // Long enough for a second swing and its blow, so the trail must also have been hidden
        // again after that one.
        _host.RunSeconds(1.5f, Step);
        Assert.False(_axe.trail.enabled);
        Assert.Equal(100f, tree.treeHp!.CurrentHealth);
        Assert.Equal(0, Chops);
        Assert.False(_axe.vfx!.isPlaying);
    }

    [Fact]
    public void A_blow_at_a_tree_felled_meanwhile_finds_no_health_and_only_hides_the_trail()
    {
        var tree = TreeFixture.Tree(new Vector3(0f, 0f, 1.3f), maxHealth: 5f);
        _host.RunFrames(3, Step);
        Assert.True(_axe.trail!.enabled);
        // Felled between swing and blow: 0.06 seconds have passed of the 0.2 second delay.
        tree.treeHp!.TakeDamage(5f);
        _host.RunSeconds(0.3f, Step);
        Assert.False(_axe.trail.enabled);
        Assert.Equal(0, Chops);
    }

    [Fact]
    public void A_disabled_axe_neither_counts_down_nor_swings()
    {
        _axe.enabled = false;
        var tree = TreeFixture.Tree(new Vector3(0f, 0f, 1.3f), maxHealth: 100f);
        // Two seconds exceed cooldown and delay together, so an axe that still worked would have
        // struck by now.
        _host.RunSeconds(2f, Step);
        Assert.Equal(100f, tree.treeHp!.CurrentHealth);
    }
}
