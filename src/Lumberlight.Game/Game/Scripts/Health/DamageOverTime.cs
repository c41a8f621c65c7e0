using Game.Scripts.LevelManager;
using Lumberlight.Engine;

namespace Game.Scripts.Health;

/// <summary>Drains a health by a fixed amount per second of game time while enabled; a won level switches it off.</summary>
public class DamageOverTime : Component
{
    public float damagePerSecond;
    public HealthComponent? healthComponent;

    private bool _subscribed;

    protected override void Start()
    {
        Level.WinEvent += StopDamageOnWin;
        _subscribed = true;
    }

    protected override void Update() => healthComponent?.TakeDamage(damagePerSecond * Time.deltaTime);

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Level.WinEvent -= StopDamageOnWin;
            _subscribed = false;
        }
    }

    private void StopDamageOnWin() => enabled = false;
}
