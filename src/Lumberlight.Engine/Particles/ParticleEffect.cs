namespace Lumberlight.Engine.Particles;

/// <summary>
/// A particle emitter. While playing it emits for <see cref="duration"/> seconds (again and again when
/// <see cref="looping"/>) at <see cref="rateOverTime"/> plus its bursts; stopping ends the emission and lets the
/// live particles finish their lives. Advanced once per frame by scaled time, before drawing. Particles are kept in
/// world space in <see cref="particles"/>, which the shell reads without copying.
/// Play, Stop and Clear act on effects on child objects too, unless told otherwise.
/// </summary>
public sealed partial class ParticleEffect : Component
{
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;

    /// <summary>Diameter of a new particle, in world units.</summary>
    public float startSize = 1f;
    public Color startColor = Color.White;

    /// <summary>Multiplies the start colour over each particle's life (0 at birth, 1 at death).</summary>
    public ColorGradient colorOverLifetime = ColorGradient.Constant(Color.White);

    /// <summary>Size at the end of a life relative to the start size (1: constant).</summary>
    public float endSizeMultiplier = 1f;

    /// <summary>Share of the engine's gravity (9.81 downwards) acting on the particles.</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 1f;

    /// <summary>Cone spread in degrees from local +y.</summary>
    public float shapeAngle = 25f;

    /// <summary>Force fields that act on this effect's particles.</summary>
    public List<ParticleForceField> influences = [];
    public float externalForcesMultiplier = 1f;

    private static readonly List<ParticleEffect> Scratch = [];

    /// <summary>From Play until Stop, or until a non-looping effect has emitted and its last particle died.</summary>
    public bool isPlaying => _playing;

    /// <summary>Whether new particles are being emitted now.</summary>
    public bool isEmitting => _emitting;

    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>The live particles, in world space; valid until the next frame's advance.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    /// <summary>Emitting or holding live particles.</summary>
    public bool IsAlive() => _emitting || _count > 0;

    /// <summary>
    /// Starts emitting from the beginning of a cycle (live particles stay). A looping effect that is already
    /// emitting keeps going; anything else starts its cycle again, bursts included.
    /// </summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static e => e.PlaySelf());

    /// <summary>Ends the emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (clear)
        {
            ForEach(withChildren, static e => e.StopSelf(true));
        }
        else
        {
            ForEach(withChildren, static e => e.StopSelf(false));
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static e => e._count = 0);

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        CaptureMatrix();
        EmitParticles(count);
    }

    public void AddInfluence(ParticleForceField field)
    {
        if (!influences.Contains(field))
        {
            influences.Add(field);
        }
    }

    public void RemoveInfluence(ParticleForceField field) => influences.Remove(field);

    protected override void OnEnable()
    {
        gameObject.Scene?.Host.GetSystem<ParticleSystemUpdater>().Register(this);
        if (playOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        gameObject.Scene?.Host.FindSystem<ParticleSystemUpdater>()?.Unregister(this);
        StopSelf(true);
    }

    private void ForEach(bool withChildren, Action<ParticleEffect> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        Scratch.Clear();
        gameObject.GetComponentsInChildren(Scratch, includeInactive: true);
        var count = Scratch.Count;
        for (var i = 0; i < count; i++)
        {
            action(Scratch[i]);
        }

        Scratch.Clear();
    }

    private void PlaySelf()
    {
        if (_playing && _emitting && looping)
        {
            return;
        }

        CaptureMatrix();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _cycleStart = true;
        _emitAccumulator = 0f;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }
}
