using Lumberlight.Engine;

namespace Game.Scripts.Health;

/// <summary>Restores a health by a fixed amount per second of game time while enabled, up to its maximum.</summary>
public class HealingOverTime : Component
{
    public float healPerSecond;
    public HealthComponent? healthComponent;

    protected override void Update() => healthComponent?.Healing(healPerSecond * Time.deltaTime);
}
