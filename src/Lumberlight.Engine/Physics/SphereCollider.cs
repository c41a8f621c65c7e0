/*
 * Feeds a sphere to the physics engine, sized by the largest scale axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lumberlight.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set => Set(ref _radius, Math.Abs(value));
    }

    internal override Bounds LocalBounds => new(center, new Vector3(_radius));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // Radius 0.5 under scale (1, -3, 2) gives 1.5; the 1e-3 floor keeps a zero radius or scale
        // from giving a sphere without size.
        return new SphereShape(Math.Max(1e-3f, _radius * Math.Max(s.X, Math.Max(s.Y, s.Z))));
    }
}
