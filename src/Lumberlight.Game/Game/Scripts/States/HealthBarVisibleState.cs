using Game.Scripts.Health;
using Lumberlight.Engine.UI;

namespace Game.Scripts.States;

/// <summary>The bar fades in; a health back at its maximum switches to <see cref="HealthBarInvisibleState"/>.</summary>
public sealed class HealthBarVisibleState(CanvasGroup canvasGroup, float fadeTime, HealthComponent healthComponent, StateMachine stateMachine)
    : HealthBarFadeState(canvasGroup, fadeTime, healthComponent, stateMachine)
{
    protected override float FadeDirection => 1f;

    protected override bool IsOver(HealthComponent health) => health.CurrentHealth >= health.MaxHealth;

    protected override void SwitchOver(StateMachine machine) => machine.SetState<HealthBarInvisibleState>();
}
