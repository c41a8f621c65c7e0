/*
 * Reads the world rotation when the tween first runs, then slerps from it to the end; t at or
 * beyond 0 and 1 gives the exact endpoints.
 */
using System.Numerics;

namespace Lumberlight.Engine.Tweens;

/// <summary>A transform's world rotation, along the shortest arc.</summary>
internal sealed class RotateTween(Transform transform, Quaternion end, float duration) : Tween(transform, duration)
{
    private Quaternion _start;

    protected override void Startup() => _start = transform.rotation;

    protected override void Apply(float t) =>
        transform.rotation = t <= 0f ? _start : t >= 1f ? end : Quaternion.Slerp(_start, end, t);
}
