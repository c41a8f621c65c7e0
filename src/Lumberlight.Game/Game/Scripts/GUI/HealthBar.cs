using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>Fills an image with a health's fraction every time that health changes.</summary>
public class HealthBar : Component
{
    public Image? hpFill;
    public HealthComponent? healthComponent;

    private HealthComponent? _subscribed;

    protected HealthComponent? HealthComponent => healthComponent;

    /// <summary>Shows the health's current value over its maximum; the image keeps the fill within 0..1.</summary>
    protected virtual void OnHealthChanged()
    {
        if (hpFill is null || healthComponent is null)
        {
            return;
        }

        hpFill.fillAmount = healthComponent.CurrentHealth / healthComponent.MaxHealth;
    }

    protected override void Start()
    {
        if (healthComponent is null)
        {
            return;
        }

        healthComponent.HealthChangeEvent += OnHealthChanged;
        _subscribed = healthComponent;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.HealthChangeEvent -= OnHealthChanged;
            _subscribed = null;
        }
    }
}
