/*
 * Runs on the change event of one health component. Start subscribes OnDamageTaken, which picks
 * the mesh from the health left and hands over to Fell once none remains. Fell swaps in the last
 * mesh, spawns the wood and ends by destroying this component, while the tree's own object stays
 * as the stump.
 */
using System.Numerics;
using Game.Scripts.Health;
using Game.Scripts.Inventory;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;
using Vetrik.Pool;

namespace Game.Scripts;

/// <summary>
/// A tree's answer to the axe: it shakes on every hit, shows its damaged mesh at half health, and when felled
/// bursts into splinters, becomes a stump and throws out wood from the pool.
/// </summary>
public sealed class ForestTree : Component
{
    public static readonly int TreeDamage = Animator.StringToHash("TreeDamage");

    private const string FallSound = "event:/TreeFall";

    public HealthComponent? treeHp;
    public Animator? animator;
    public MeshFilter? treeMesh;
    public Mesh? damagedMesh;
    public Mesh? destroyedMesh;
    public Collider? treeTrigger;
    public Collider? treeCollider;
    public Transform? woodSpawnPoint;
    public int shootOutForce;
    public int woodCount;

    /// <summary>
    /// Remembers which component Start subscribed to, so OnDestroy detaches from that one even if
    /// treeHp is reassigned later.
    /// </summary>
    private HealthComponent? _subscribed;

    protected override void Start()
    {
        if (treeHp is not null)
        {
            treeHp.HealthChangeEvent += OnDamageTaken;
            _subscribed = treeHp;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.HealthChangeEvent -= OnDamageTaken;
            _subscribed = null;
        }
    }

    private void OnDamageTaken()
    {
        var hp = treeHp!;
        // A change that leaves health at its maximum is not a hit, so it causes no shake.
        if (hp.CurrentHealth == hp.MaxHealth)
        {
            return;
        }

        // With a maximum of 100, this applies from 50 down. A felling hit passes here too, and
        // Fell then replaces this mesh.
        if (hp.MaxHealth * 0.5f >= hp.CurrentHealth && treeMesh is not null)
        {
            treeMesh.sharedMesh = damagedMesh;
        }

        if (hp.CurrentHealth <= 0f)
        {
            Fell(hp);
        }

        // Also reached after Fell, which is why Fell delays the animator's destruction by a
        // second.
        animator?.SetTrigger(TreeDamage);
    }

    private void Fell(HealthComponent hp)
    {
        var effect = MorvelPool.Get<ParticleEffect>("tree_destroy");
        effect.transform.position = transform.position + new Vector3(0f, 1f, 0f);
        effect.Play();
        SfxController.PlaySfx(FallSound, 0f);

        if (treeMesh is not null)
        {
            treeMesh.sharedMesh = destroyedMesh;
        }

        Destroy(treeTrigger);
        Destroy(treeCollider);
        Destroy(hp);
        Destroy(animator, 1f);

        var root = transform.position;
        var spawn = woodSpawnPoint is not null ? woodSpawnPoint.position : root;
        for (var i = 0; i < woodCount; i++)
        {
            var ox = GameRandom.Range(-0.5f, 0.5f);
            var oy = GameRandom.Range(-0.5f, 0.5f);
            var oz = GameRandom.Range(-0.5f, 0.5f);
            var p = spawn + new Vector3(ox, oy, oz);
            var wood = MorvelPool.Get<InventoryResource>("wood");
            wood.transform.position = p;
            wood.transform.SetParent(transform.parent, worldPositionStays: true);
            // The offset from the root is not normalized, so farther pieces are pushed harder: 2
            // units away with shootOutForce 50 gives a force of 100.
            wood.PhysicsBody?.AddForce((p - root) * shootOutForce, ForceMode.Force);
        }

        Destroy(this);
    }
}
