using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lumberlight.Engine.Physics;

/// <summary>An upright cylinder (along local y) of <see cref="radius"/> and <see cref="height"/>, such as a tree trunk.</summary>
public sealed class CylinderCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;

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

    internal override Bounds LocalBounds => new(center, new Vector3(_radius, _height * 0.5f, _radius));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (along, across) = AxisScale(scale, 1);
        return new CylinderShape(Math.Max(1e-3f, _height * along), Math.Max(1e-3f, _radius * across));
    }
}
