/*
 * Describes a box to the engine as half-extents for its bounds and to the simulation as full side
 * lengths.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lumberlight.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set => Set(ref _size, Vector3.Abs(value));
    }

    internal override Bounds LocalBounds => new(center, _size * 0.5f);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Abs handles mirrored scales, and the floor keeps a flat box from having a side of zero.
        var s = Vector3.Max(_size * Vector3.Abs(scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
