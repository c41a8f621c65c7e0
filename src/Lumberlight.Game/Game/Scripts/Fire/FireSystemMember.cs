using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;

namespace Game.Scripts.Fire;

/// <summary>
/// A member of the fire network (a bonfire or a planted torch). Its light in the fog follows the fire's
/// shared health through two designer curves over the health fraction.
/// </summary>
public class FireSystemMember : Component
{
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

    /// <summary>The light's radius for the fire's health now (until the fog's revealer takes it).</summary>
    public float LightRadius { get; private set; }

    /// <summary>The light's strength for the fire's health now.</summary>
    public float RevealForce { get; private set; }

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
        LightRadius = lightRadiusCurve.Evaluate(fraction);
        RevealForce = revealForceCurve.Evaluate(fraction);
    }
}
