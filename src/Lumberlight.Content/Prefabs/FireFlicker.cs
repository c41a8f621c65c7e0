using Lumberlight.Engine;
using Lumberlight.Engine.Particles;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// Makes a fire's glow breathe: the glow's particles brighten and dim together, slowly and unevenly, as
/// firelight does. Three slow waves at uneven rates, each fire at its own phase; no random numbers are drawn,
/// so the game's own randomness stays as it is.
/// </summary>
public sealed class FireFlicker : Component
{
    /// <summary>How far the glow's brightness swings either way, as a fraction of its own.</summary>
    public float amplitude = 0.45f;

    /// <summary>How fast the waves run; 1 is a calm fire.</summary>
    public float speed = 1f;

    private ParticleEffect? _glow;
    private ColorGradient _base;
    private float _phase;

    protected override void Start()
    {
        _glow = GetComponent<ParticleEffect>();
        if (_glow is not null)
        {
            _base = _glow.colorOverLifetime;
        }

        var at = transform.position;
        _phase = (at.X * 0.37f) + (at.Z * 0.61f);
    }

    protected override void Update()
    {
        if (_glow is null)
        {
            return;
        }

        var t = (Time.time * speed) + _phase;
        var wave = (MathF.Sin(t * 6.9f) + (0.6f * MathF.Sin((t * 14.5f) + 1.3f)) + (0.35f * MathF.Sin((t * 23.2f) + 2.1f))) / 1.95f;
        var k = 1f + (amplitude * wave);
        _glow.colorOverLifetime = new ColorGradient(_base.start with { a = _base.start.a * k }, _base.end with { a = _base.end.a * k });
    }
}
