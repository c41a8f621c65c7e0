/*
 * Describes a capsule by radius, total height and axis; CreateShape builds it along y and
 * AxisRotation turns it onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lumberlight.Engine.Physics;

/// <summary>A capsule of total <see cref="height"/> (caps included) along <see cref="direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public float radius
    {
        get => _radius;
        set => Set(ref _radius, Math.Abs(value));
    }

    public float height
    {
        get => _height;
        set => Set(ref _height, Math.Abs(value));
    }

    /// <summary>The axis of the capsule in local space: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => _direction;
        set => Set(ref _direction, Math.Clamp(value, 0, 2));
    }

    internal override Quaternion AxisRotation => AxisToRotation(_direction);

    internal override Bounds LocalBounds
    {
        get
        {
            // A height below the diameter still leaves a ball, so the half-length never drops
            // under the radius.
            var half = Math.Max(_height * 0.5f, _radius);
            var e = _direction switch
            {
                0 => new Vector3(half, _radius, _radius),
                2 => new Vector3(_radius, _radius, half),
                _ => new Vector3(_radius, half, _radius),
            };
            return new Bounds(center, e);
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (along, across) = AxisScale(scale, _direction);
        var r = Math.Max(1e-3f, _radius * across);
        // The simulation's capsule takes the length between the caps: height 2 and radius 0.5 at
        // scale 1 leave 1. Height 0.8 would leave -0.2, so a sphere of the same radius stands in.
        var straight = (_height * along) - (2f * r);
        return straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
    }
}
