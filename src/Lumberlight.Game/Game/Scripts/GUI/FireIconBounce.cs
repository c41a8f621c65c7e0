using System.Numerics;
using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.Tweens;

namespace Game.Scripts.GUI;

/// <summary>Punches the fire icon's scale on every change of the fire's health while the fire is at a third or less.</summary>
public class FireIconBounce : Component
{
    public Transform? fireIcon;
    public HealthComponent? fireHealth;

    private static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    private HealthComponent? _subscribed;

    protected override void Start()
    {
        if (fireHealth is null)
        {
            return;
        }

        fireHealth.HealthChangeEvent += ApplyBounceEffect;
        _subscribed = fireHealth;
    }

    protected override void OnDestroy()
    {
        if (fireIcon is not null)
        {
            Tween.Kill(fireIcon);
        }

        if (_subscribed is not null)
        {
            _subscribed.HealthChangeEvent -= ApplyBounceEffect;
            _subscribed = null;
        }
    }

    private void ApplyBounceEffect()
    {
        if (fireIcon is null || fireHealth is null)
        {
            return;
        }

        // A running punch is never restarted, so the icon always comes back to its own scale.
        if (fireHealth.CurrentHealth <= fireHealth.MaxHealth / 3f && !Tween.IsTweening(fireIcon))
        {
            Tween.PunchScale(fireIcon, Punch, 0.5f, 2, 1f);
        }
    }
}
