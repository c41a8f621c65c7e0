namespace Lumberlight.Engine.Particles;

/// <summary>Advances every enabled particle effect once per frame by scaled time, after LateUpdate.</summary>
public sealed class ParticleSystemUpdater : EngineSystem
{
    private readonly List<ParticleEffect> _effects = [];
    private ParticleEffect[] _snapshot = new ParticleEffect[16];

    public override int Order => 500;

    /// <summary>Every enabled effect: what the shell draws.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    internal void Register(ParticleEffect effect)
    {
        if (!_effects.Contains(effect))
        {
            _effects.Add(effect);
        }
    }

    internal void Unregister(ParticleEffect effect) => _effects.Remove(effect);

    protected internal override void BeforeRender()
    {
        var count = _effects.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new ParticleEffect[count * 2];
        }

        _effects.CopyTo(_snapshot);
        var dt = Host.Clock.deltaTime;
        for (var i = 0; i < count; i++)
        {
            var e = _snapshot[i];
            if (e.isActiveAndEnabled)
            {
                e.Advance(dt);
            }
        }

        Array.Clear(_snapshot, 0, count);
    }
}
