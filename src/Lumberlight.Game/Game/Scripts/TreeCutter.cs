/*
 * Turns contact with a tree into axe damage that lands a little later. Update runs the cooldown
 * down, OnTriggerStay starts a swing once it is spent, and the coroutine started there deals the
 * blow. The tree that set off the swing is not remembered: the coroutine searches the capsule
 * afresh, so the blade's position after the delay decides what is hit.
 */
using System.Collections;
using Game.Scripts.Health;
using Game.Scripts.SFX;
using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;
using Lumberlight.Engine.Physics;
using Lumberlight.Engine.Rendering;

namespace Game.Scripts;

/// <summary>
/// The player's axe. Whenever a tree stays in the axe's reach and the cooldown has run out, the player swings:
/// the chop animation and the trail start at once, and after <see cref="damageDelay"/> every health inside
/// the strike capsule along the blade takes the blow.
/// </summary>
public sealed class TreeCutter : Component
{
    public static readonly int TreeCut = Animator.StringToHash("TreeCut");

    private const string TreeTag = "Tree";
    private static readonly string[] ChopSounds = ["event:/Chop1", "event:/Chop2"];

    public Animator? animator;
    public float attackCooldown = 1f;
    public int damage;
    public float damageDelay;
    public ParticleEffect? vfx;
    public TrailRenderer? trail;
    public CapsuleCollider? treeCutterCollider;
    public Transform? colliderPoint0;
    public Transform? colliderPoint1;
    public LayerMask mask;

    private readonly List<Collider> _hits = [];
    /// <summary>
    /// Seconds until the next swing may start; it keeps falling below zero while no tree is in
    /// reach, so zero or less means ready.
    /// </summary>
    private float _nextAttackTimeLeft;

    protected override void Start() => _nextAttackTimeLeft = 0f;

    protected override void Update() => _nextAttackTimeLeft -= Time.deltaTime;

    protected override void OnTriggerStay(Collider other)
    {
        if (_nextAttackTimeLeft > 0f || !other.CompareTag(TreeTag))
        {
            return;
        }

        _nextAttackTimeLeft = attackCooldown;
        if (trail is not null)
        {
            trail.enabled = true;
        }

        animator?.SetTrigger(TreeCut);
        StartCoroutine(DamageDelayRoutine());
    }

    private IEnumerator DamageDelayRoutine()
    {
        yield return new WaitForSeconds(damageDelay);

        if (colliderPoint0 is not null && colliderPoint1 is not null && treeCutterCollider is not null)
        {
            Physics.OverlapCapsule(colliderPoint0.position, colliderPoint1.position, treeCutterCollider.radius, _hits, mask);
            foreach (var hit in _hits)
            {
                var health = hit.GetComponent<HealthComponent>();
                // The mask selects colliders, not healths, so one without a health is passed over
                // with no sound, effect or damage.
                if (health is null)
                {
                    continue;
                }

                SfxController.PlayRandomSfx(0.2f, ChopSounds);
                vfx?.Play();
                health.TakeDamage(damage);
            }

            _hits.Clear();
        }

        // Kept outside the check above, so the trail ends even when a missing point or collider
        // meant no blow.
        if (trail is not null)
        {
            trail.enabled = false;
        }
    }
}
