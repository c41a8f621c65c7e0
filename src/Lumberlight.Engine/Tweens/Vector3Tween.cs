/*
 * Reads the world position or local scale, as the flag picks, when the tween first runs, then
 * writes a straight-line blend toward the end.
 */
using System.Numerics;

namespace Lumberlight.Engine.Tweens;

/// <summary>A transform's world position or local scale.</summary>
internal sealed class Vector3Tween(Transform transform, Vector3 end, float duration, bool scale) : Tween(transform, duration)
{
    private Vector3 _start;

    protected override void Startup() => _start = scale ? transform.localScale : transform.position;

    protected override void Apply(float t)
    {
        // Returning end itself avoids a rounding error in the final value.
        var v = t <= 0f ? _start : t >= 1f ? end : _start + ((end - _start) * t);
        if (scale)
        {
            transform.localScale = v;
        }
        else
        {
            transform.position = v;
        }
    }
}
