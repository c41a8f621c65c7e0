using Game.Scripts.Health;
using Lumberlight.Engine;
using Lumberlight.Engine.UI;

namespace Game.Scripts.States;

/// <summary>The bar fades out; a health below its maximum switches to <see cref="HealthBarVisibleState"/>.</summary>
public sealed class HealthBarInvisibleState(CanvasGroup canvasGroup, float fadeTime, HealthComponent healthComponent, StateMachine stateMachine) : IState
{
    private readonly CanvasGroup _canvasGroup = canvasGroup;
    private readonly float _fadeTime = fadeTime;
    private readonly HealthComponent _healthComponent = healthComponent;
    private readonly StateMachine _stateMachine = stateMachine;

    public void Enter() => _healthComponent.HealthChangeEvent += OnHealthChanged;

    public void Exit() => _healthComponent.HealthChangeEvent -= OnHealthChanged;

    // The group holds its alpha within 0..1, so a finished fade keeps writing 0.
    public void Update() => _canvasGroup.alpha -= Time.deltaTime / _fadeTime;

    private void OnHealthChanged()
    {
        if (_healthComponent.CurrentHealth < _healthComponent.MaxHealth)
        {
            _stateMachine.SetState<HealthBarVisibleState>();
        }
    }
}
