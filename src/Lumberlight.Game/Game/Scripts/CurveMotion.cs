using System.Collections;
using System.Numerics;
using Lumberlight.Engine;

namespace Game.Scripts;

/// <summary>
/// Carries its object along an arc to a target that may move, over <see cref="moveTime"/> seconds of game
/// time, then calls back. The flight ends without the callback when the object is switched off.
/// </summary>
public sealed class CurveMotion : Component
{
    /// <summary>How far above the midpoint of the path the arc's control point lies.</summary>
    public float height;

    public float moveTime = 3f;

    private Coroutine? _flight;

    /// <summary>True while a flight runs.</summary>
    public bool IsMoving => _flight is { IsDone: false };

    /// <summary>Starts the flight from <paramref name="from"/> to <paramref name="target"/> and returns at once.</summary>
    public void Move(Vector3 from, Transform target, Action? callback) => _flight = StartCoroutine(Flight(from, target, callback));

    private IEnumerator Flight(Vector3 from, Transform target, Action? callback)
    {
        var t = 0f;
        do
        {
            var p = target.position;
            var c = from + ((p - from) * 0.5f) + new Vector3(0f, height, 0f);
            var tau = Math.Clamp(t, 0f, 1f);
            var a = from + ((c - from) * tau);
            var b = c + ((p - c) * tau);
            transform.position = a + ((b - a) * tau);
            t += Time.deltaTime / moveTime;
            yield return null;
        }
        while (t < 1f);

        callback?.Invoke();
    }
}
