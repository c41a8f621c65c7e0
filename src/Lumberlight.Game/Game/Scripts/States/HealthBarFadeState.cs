using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.States;

/// <summary>
/// What the health bar's two states share: while current, the bar's group fades one way, and a change of health
/// that ends this state's reason switches the machine to the other state.
/// </summary>
public abstract class HealthBarFadeState(CanvasGroup canvasGroup, float fadeTime, HealthComponent healthComponent, StateMachine stateMachine) : IState
{
    private readonly CanvasGroup _canvasGroup = canvasGroup;
    private readonly float _fadeTime = fadeTime;
    private readonly HealthComponent _healthComponent = healthComponent;
    private readonly StateMachine _stateMachine = stateMachine;

    /// <summary>+1 to fade in, -1 to fade out.</summary>
    protected abstract float FadeDirection { get; }

    public void Enter() => _healthComponent.HealthChangeEvent += OnHealthChanged;

    public void Exit() => _healthComponent.HealthChangeEvent -= OnHealthChanged;

    // The group holds its alpha within 0..1, so a finished fade keeps writing its end value.
    public void Update() => _canvasGroup.alpha += FadeDirection * Time.deltaTime / _fadeTime;

    /// <summary>True when <paramref name="health"/> calls for the other state.</summary>
    protected abstract bool IsOver(HealthComponent health);

    /// <summary>Switches <paramref name="machine"/> to the other state.</summary>
    protected abstract void SwitchOver(StateMachine machine);

    private void OnHealthChanged()
    {
        if (IsOver(_healthComponent))
        {
            SwitchOver(_stateMachine);
        }
    }
}
