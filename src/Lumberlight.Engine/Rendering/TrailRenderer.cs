using System.Numerics;

namespace Lumberlight.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: while enabled it records the object's world position whenever it has moved
/// <see cref="minVertexDistance"/> from the last point, and forgets points older than <see cref="time"/> seconds.
/// Width and colour run from the start values at the newest point to the end values at the oldest.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 0.5f;
    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;

    /// <summary>Whether new points are added (old ones still fade while false).</summary>
    public bool emitting = true;

    private TrailPoint[] _points = new TrailPoint[16];
    private int _count;
    private float _now;

    /// <summary>Oldest first.</summary>
    public ReadOnlySpan<TrailPoint> points => _points.AsSpan(0, _count);

    public int positionCount => _count;

    public Vector3 GetPosition(int index) => _points[index].position;

    /// <summary>0 for a point made now, 1 for one about to go.</summary>
    public float GetAge01(int index) => time > 0f ? Math.Clamp((_now - _points[index].time) / time, 0f, 1f) : 1f;

    public float GetWidth(int index) => Mathf.Lerp(startWidth, endWidth, GetAge01(index));

    public Color GetColor(int index) => Color.Lerp(startColor, endColor, GetAge01(index));

    public void Clear() => _count = 0;

    internal override bool PreparesForCulling => true;

    internal override void PrepareForCulling(float now)
    {
        _now = now;
        var expired = 0;
        while (expired < _count && now - _points[expired].time >= time)
        {
            expired++;
        }

        if (expired > 0)
        {
            Array.Copy(_points, expired, _points, 0, _count - expired);
            _count -= expired;
        }

        if (!emitting)
        {
            return;
        }

        var p = transform.position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1].position, p) < minVertexDistance * minVertexDistance)
        {
            return;
        }

        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
        }

        _points[_count++] = new TrailPoint(p, now);
    }

    public override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        if (_count == 0)
        {
            worldBounds = default;
            return false;
        }

        var min = _points[0].position;
        var max = min;
        for (var i = 1; i < _count; i++)
        {
            min = Vector3.Min(min, _points[i].position);
            max = Vector3.Max(max, _points[i].position);
        }

        var pad = new Vector3(MathF.Max(startWidth, endWidth) * 0.5f);
        worldBounds = Bounds.FromMinMax(min - pad, max + pad);
        return true;
    }
}
