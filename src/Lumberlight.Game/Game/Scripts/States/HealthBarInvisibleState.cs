using Game.Scripts.Health;
using Lumberlight.Engine.UI;

namespace Game.Scripts.States;

/// <summary>The bar fades out; a health below its maximum switches to <see cref="HealthBarVisibleState"/>.</summary>
public sealed class HealthBarInvisibleState(CanvasGroup canvasGroup, float fadeTime, HealthComponent healthComponent, StateMachine stateMachine)
    : HealthBarFadeState(canvasGroup, fadeTime, healthComponent, stateMachine)
{
    protected override float FadeDirection => -1f;

    protected override bool IsOver(HealthComponent health) => health.CurrentHealth < health.MaxHealth;

    protected override void SwitchOver(StateMachine machine) => machine.SetState<HealthBarVisibleState>();
}
