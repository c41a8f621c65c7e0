namespace Lumberlight.Engine.Particles;

/// <summary>Advances every enabled particle effect once per frame by scaled time, after LateUpdate.</summary>
public sealed class ParticleSystemUpdater : EngineSystem
{
    private static readonly Action<ParticleEffect, float> Advance = static (e, dt) => e.Advance(dt);
    private readonly ComponentRegistry<ParticleEffect> _effects = new();

    public override int Order => 500;

    /// <summary>Every enabled effect: what the shell draws.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects.Items;

    internal void Register(ParticleEffect effect) => _effects.Register(effect);

    internal void Unregister(ParticleEffect effect) => _effects.Unregister(effect);

    protected internal override void BeforeRender() => _effects.ForEachEnabled(Advance, Host.Clock.deltaTime);
}
