using Lumberlight.Engine.Particles;
using Vetrik.FoW;

namespace Game.Scripts.Health;

/// <summary>
/// The player's damage effect plays in fog; the healing effect starts on entering light below full health
/// and stops once the health is full again. Death stops the damage effect.
/// </summary>
public class PlayerFX : HiderBehaviour
{
    public HealthComponent? healthComponent;
    public ParticleEffect? damageVFX;
    public ParticleEffect? healVFX;

    private HealthComponent? _subscribed;

    public override void OnVisionStatusChanged(bool isVisible)
    {
        if (isVisible)
        {
            if (healthComponent is not null && healthComponent.MaxHealth > healthComponent.CurrentHealth)
            {
                healVFX?.Play();
            }

            damageVFX?.Stop();
        }
        else
        {
            healVFX?.Stop();
            damageVFX?.Play();
        }
    }

    protected override void Start()
    {
        if (healthComponent is null)
        {
            return;
        }

        healthComponent.DeathEvent += OnDeath;
        healthComponent.HealthChangeEvent += OnHealthChange;
        _subscribed = healthComponent;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.HealthChangeEvent -= OnHealthChange;
            _subscribed.DeathEvent -= OnDeath;
            _subscribed = null;
        }
    }

    private void OnHealthChange()
    {
        if (healthComponent is not null && healthComponent.CurrentHealth >= healthComponent.MaxHealth)
        {
            healVFX?.Stop();
        }
    }

    private void OnDeath() => damageVFX?.Stop();
}
