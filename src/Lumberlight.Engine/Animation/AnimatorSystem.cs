namespace Lumberlight.Engine.Animation;

/// <summary>Advances every enabled animator once per frame, after Update and coroutines, by scaled time.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private static readonly Action<Animator, float> Tick = static (a, dt) => a.Tick(dt);
    private readonly ComponentRegistry<Animator> _animators = new();

    public IReadOnlyList<Animator> Animators => _animators.Items;

    internal void Register(Animator animator) => _animators.Register(animator);

    internal void Unregister(Animator animator) => _animators.Unregister(animator);

    protected internal override void AfterUpdate() => _animators.ForEachEnabled(Tick, Host.Clock.deltaTime);
}
