using Game.Scripts.Health;
using Game.Scripts.States;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.GUI;

/// <summary>
/// Fades a bar's group in while its health is below the maximum and out while it is full, through a
/// shown and a hidden state; the health's death switches the bar's object off.
/// </summary>
public class HealthBarVisibility : Component
{
    /// <summary>The shortest fade; anything below is taken as this, so a fade never divides by zero.</summary>
    public const float MinFadeTime = 0.1f;

    public HealthComponent? healthComponent;
    public CanvasGroup? canvasGroup;
    public float fadeTime = 1f;

    private readonly StateMachine _stateMachine = new();
    private HealthComponent? _subscribed;

    /// <summary>The state the bar is in; none before its first frame.</summary>
    public IState? CurrentState => _stateMachine.CurrentState;

    protected override void Start()
    {
        if (healthComponent is null || canvasGroup is null)
        {
            return;
        }

        healthComponent.DeathEvent += OnDeath;
        _subscribed = healthComponent;
        var time = float.IsFinite(fadeTime) ? MathF.Max(fadeTime, MinFadeTime) : 1f;
        _stateMachine.AddState(new HealthBarVisibleState(canvasGroup, time, healthComponent, _stateMachine));
        _stateMachine.AddState(new HealthBarInvisibleState(canvasGroup, time, healthComponent, _stateMachine));
        _stateMachine.SetState<HealthBarInvisibleState>();
    }

    protected override void Update() => _stateMachine.Update();

    protected override void OnDestroy()
    {
        if (_subscribed is null)
        {
            return;
        }

        _subscribed.DeathEvent -= OnDeath;
        _subscribed = null;

        // The states live no longer than the bar: the current one lets go of the health too.
        _stateMachine.CurrentState?.Exit();
    }

    private void OnDeath() => gameObject.SetActive(false);
}
