using Game.Scripts.Fire;
using Game.Scripts.Health;
using Game.Scripts.SFX;
using Lumberlight.Engine;

namespace Game.Scripts.LevelManager;

/// <summary>
/// On the root of every level: turns the player's death into <see cref="LoseEvent"/> and the fire network's
/// completion into <see cref="WinEvent"/>, each after its sound.
/// </summary>
public class Level : Component
{
    public HealthComponent? playerHealth;

    private HealthComponent? _subscribedHealth;
    private bool _subscribedToFire;

    static Level() => GameHost.RegisterStaticReset(ResetEvents);

    public static event Action? WinEvent;

    public static event Action? LoseEvent;

    protected override void Start()
    {
        if (playerHealth is not null)
        {
            playerHealth.DeathEvent += OnPlayerDeath;
            _subscribedHealth = playerHealth;
        }

        FireSystem.AllBonfiresConnectedEvent += OnAllBonfiresConnected;
        _subscribedToFire = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribedHealth is not null)
        {
            _subscribedHealth.DeathEvent -= OnPlayerDeath;
            _subscribedHealth = null;
        }

        if (_subscribedToFire)
        {
            FireSystem.AllBonfiresConnectedEvent -= OnAllBonfiresConnected;
            _subscribedToFire = false;
        }
    }

    /// <summary>Ends the level as won, as the fire network's completion does (a developer option and tests).</summary>
    internal void ForceWin() => OnAllBonfiresConnected();

    private void OnPlayerDeath()
    {
        SfxController.PlaySfx("event:/LevelLost", 0f);
        LoseEvent?.Invoke();
    }

    private void OnAllBonfiresConnected()
    {
        SfxController.PlaySfx("event:/LevelComplete", 0f);
        WinEvent?.Invoke();
    }

    private static void ResetEvents()
    {
        WinEvent = null;
        LoseEvent = null;
    }
}
