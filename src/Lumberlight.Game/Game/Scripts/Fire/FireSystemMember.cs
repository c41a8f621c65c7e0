using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;
using Vetrik.FoW;

namespace Game.Scripts.Fire;

/// <summary>
/// A member of the fire network (a bonfire or a planted torch). Its light in the fog follows the fire's
/// shared health through two designer curves over the health fraction.
/// </summary>
public class FireSystemMember : Component
{
    /// <summary>The member's light in the fog.</summary>
    public FogRevealer? fogRevealer;

    /// <summary>Fire health fraction (0 to 1) to the revealer's radius.</summary>
    public AnimationCurve lightRadiusCurve = AnimationCurve.Constant(5f);

    /// <summary>Fire health fraction (0 to 1) to the revealer's force.</summary>
    public AnimationCurve revealForceCurve = AnimationCurve.Constant(1f);

    /// <summary>Draws connection effects to this member.</summary>
    public ParticleForceField? forceField;

    // The health subscribed to, so the member unsubscribes from the same one even after the level's fire
    // system has been replaced by the next level's.
    private HealthComponent? _healthComponent;

    public ParticleForceField? ForceField => forceField;

    protected override void Awake()
    {
        _healthComponent = FireSystem.Instance?.HealthComponent;
        if (_healthComponent is null)
        {
            return;
        }

        OnHealthChanged();
        _healthComponent.HealthChangeEvent += OnHealthChanged;
    }

    protected override void OnDestroy()
    {
        if (_healthComponent is not null)
        {
            _healthComponent.HealthChangeEvent -= OnHealthChanged;
            _healthComponent = null;
        }
    }

    private void OnHealthChanged()
    {
        var health = _healthComponent!;
        var fraction = health.CurrentHealth / health.MaxHealth;
        if (fogRevealer is null)
        {
            return;
        }

        fogRevealer.Radius = lightRadiusCurve.Evaluate(fraction);
        fogRevealer.RevealForce = revealForceCurve.Evaluate(fraction);
    }
}
