using System.Numerics;

namespace Lumberlight.Engine.Tweens;

/// <summary>
/// The scale jumps out by the punch and swings back and forth around its start with shrinking amplitude,
/// ending exactly at the start scale.
/// </summary>
internal sealed class PunchScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(transform, duration)
    {
        _transform = transform;
        _punch = punch;
        _swings = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 0) * Duration));
        _elasticity = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 1f, 0f, 1f);
    }

    protected override void Startup() => _start = _transform.localScale;

    protected override void Apply(float t)
    {
        _transform.localScale = t <= 0f || t >= 1f ? _start : _start + (_punch * Offset(t));
    }

    /// <summary>The punch's share at progress t: 0, then +1, then alternating smaller swings, then 0.</summary>
    private float Offset(float t)
    {
        var segments = _swings + 1;
        var s = t * segments;
        var segment = Math.Min((int)s, segments - 1);
        var f = s - segment;
        var smooth = (1f - MathF.Cos(f * MathF.PI)) * 0.5f;
        var from = Peak(segment);
        return from + ((Peak(segment + 1) - from) * smooth);
    }

    private float Peak(int i)
    {
        if (i <= 0 || i > _swings)
        {
            return 0f;
        }

        var decay = (float)(_swings - i + 1) / _swings;
        return (i % 2 == 1 ? 1f : -_elasticity) * decay;
    }
}
