using System.Numerics;
using Game.Scripts.Fire;
using Game.Scripts.Health;
using Lumberlight.Engine;

namespace Game.Scripts.GUI;

/// <summary>Turns its object every frame to face the nearest lit bonfire; the player's death hides it for the rest of the level.</summary>
public class ArrowPointer : Component
{
    public HealthComponent? playerHealth;

    private HealthComponent? _subscribed;
    private Transform? _target;

    /// <summary>The lit bonfire the arrow was last turned towards; null before the first.</summary>
    public Transform? Target => _target is { IsDestroyed: false } target ? target : null;

    protected override void Start()
    {
        if (playerHealth is null)
        {
            return;
        }

        playerHealth.DeathEvent += OnPlayerDeath;
        _subscribed = playerHealth;
    }

    protected override void Update() => NearestBonfire();

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.DeathEvent -= OnPlayerDeath;
            _subscribed = null;
        }
    }

    // With no lit bonfire (or none besides the arrow's own spot) there is nothing to point at: the arrow keeps its last heading.
    private void NearestBonfire()
    {
        var fire = FireSystem.Instance;
        if (fire is null || fire.IsDestroyed)
        {
            return;
        }

        var position = transform.position;
        var bonfire = fire.SearchNearestConnectedBonfire(position);
        if (bonfire is null || bonfire.IsDestroyed)
        {
            return;
        }

        var direction = bonfire.transform.position - position;
        if (direction.LengthSquared() < 1e-8f || MathF.Abs(Vector3.Normalize(direction).Y) > 0.9999f)
        {
            return;
        }

        _target = bonfire.transform;
        transform.LookAt(bonfire.transform.position, Vector3.UnitY);
    }

    private void OnPlayerDeath() => gameObject.SetActive(false);
}
