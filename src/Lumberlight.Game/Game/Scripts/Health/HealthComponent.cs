using Lumberlight.Engine;

namespace Game.Scripts.Health;

/// <summary>
/// Maximum and current health with change and death events. Serves the player, every tree and the fire
/// network as a whole. Damage is not clamped; healing never goes above the maximum.
/// </summary>
public class HealthComponent : Component
{
    public float maxHealth = 100f;

    /// <summary>Starts as the level file sets it: full health unless the file says otherwise.</summary>
    public float currentHealth = 100f;

    private bool _subscribed;

    /// <summary>Raised after damage or healing has changed the current value.</summary>
    public event Action? HealthChangeEvent;

    /// <summary>Raised when damage takes the current value to 0 or below.</summary>
    public event Action? DeathEvent;

    public float MaxHealth => maxHealth;

    public float CurrentHealth => currentHealth;

    public void TakeDamage(float damage)
    {
        if (currentHealth <= 0f)
        {
            return;
        }

        currentHealth -= damage;
        if (currentHealth <= 0f)
        {
            DeathEvent?.Invoke();
        }

        HealthChangeEvent?.Invoke();
    }

    public void Healing(float heal)
    {
        if (currentHealth >= maxHealth)
        {
            return;
        }

        currentHealth = Math.Min(currentHealth + heal, maxHealth);
        HealthChangeEvent?.Invoke();
    }

    protected override void Start()
    {
        LevelManager.Level.WinEvent += OnWin;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            LevelManager.Level.WinEvent -= OnWin;
        }
    }

    private void OnWin() => currentHealth = maxHealth;
}
