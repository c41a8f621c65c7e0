using Lumberlight.Engine;
using Lumberlight.Engine.Animation;
using Lumberlight.Engine.Particles;

namespace Game.Scripts.Health;

/// <summary>The player's fall: the axe stops (no swing starts, its countdown halts), the death animation runs and the death effect plays.</summary>
public class PlayerDeath : Component
{
    public static readonly int DeathHash = Animator.StringToHash("Death");

    public HealthComponent? health;
    public ParticleEffect? vfx;
    public Animator? animator;
    public TreeCutter? treeCutter;

    private HealthComponent? _subscribed;

    protected override void Start()
    {
        if (health is null)
        {
            return;
        }

        health.DeathEvent += Death;
        _subscribed = health;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.DeathEvent -= Death;
            _subscribed = null;
        }
    }

    private void Death()
    {
        if (treeCutter is not null)
        {
            treeCutter.enabled = false;
        }

        animator?.SetTrigger(DeathHash);
        vfx?.Play();
    }
}
