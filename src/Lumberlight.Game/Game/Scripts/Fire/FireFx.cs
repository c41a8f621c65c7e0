using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Particles;

namespace Game.Scripts.Fire;

/// <summary>Sizes a fire's flame, glow and embers from the fire's shared health, from its first change on.</summary>
public class FireFx : Component
{
    private const float GlowFactor = 1.1f;

    public ParticleEffect? mainFire;
    public ParticleEffect? glow;
    public ParticleEffect? embersFlickering;
    public AnimationCurve mainFireSizeCurve = AnimationCurve.Constant(1f);
    public AnimationCurve glowSizeCurve = AnimationCurve.Constant(1f);
    public AnimationCurve embersFlickeringCurve = AnimationCurve.Constant(1f);

    // The health subscribed to, so the effect unsubscribes from the same one after a level change.
    private HealthComponent? _healthComponent;

    protected override void Start()
    {
        _healthComponent = FireSystem.Instance?.HealthComponent;
        if (_healthComponent is not null)
        {
            _healthComponent.HealthChangeEvent += OnHealthChanged;
        }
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
        if (mainFire is not null)
        {
            mainFire.startSize = mainFireSizeCurve.Evaluate(fraction);
        }

        if (glow is not null)
        {
            glow.startSize = glowSizeCurve.Evaluate(fraction) * GlowFactor;
        }

        if (embersFlickering is not null)
        {
            embersFlickering.startSize = embersFlickeringCurve.Evaluate(fraction);
        }
    }
}
