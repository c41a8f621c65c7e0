using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumberlight.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider under a <see cref="Rigidbody"/> moves with that body; one without is
/// static. A trigger reports overlaps through OnTriggerEnter/Stay/Exit and never blocks.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _friction = 0.6f;
    [SerializeField] private float _bounciness;

    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => Set(ref _isTrigger, value);
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>Surface friction; a contact uses the larger of the two sides.</summary>
    public float friction
    {
        get => _friction;
        set => Set(ref _friction, Math.Max(0f, value));
    }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => IsRegistered ? Owner : null;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds => LocalBounds.Transformed(transform.localToWorldMatrix);

    internal PhysicsWorld? World { get; set; }

    internal bool IsRegistered { get; set; }

    internal bool IsQueued { get; set; }

    /// <summary>The rigidbody whose body carries this collider's shape (or follows it, for a trigger).</summary>
    internal Rigidbody? Owner { get; set; }

    /// <summary>The simulation body of its own: static colliders and triggers. Null when part of a rigidbody.</summary>
    internal JBody? OwnBody { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Built as a trigger: fixed while the shape exists, so the step's filter reads a stable value.</summary>
    internal bool BuiltAsTrigger { get; set; }

    internal uint PushedVersion { get; set; }

    internal int Id => Sequence;

    /// <summary>The collider's box in its object's local space, centre included.</summary>
    internal abstract Bounds LocalBounds { get; }

    /// <summary>The shape at the origin with its axis along y, sized for the object's world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Turns the shape's y axis onto the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    protected override void OnEnable() => gameObject.Scene?.Host.GetSystem<PhysicsWorld>().Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>Stores a designer value and rebuilds the shape before the next step when it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        World?.MarkChanged(this);
    }

    internal static Quaternion AxisToRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Scale along the axis and across it for a shape whose axis is <paramref name="direction"/>.</summary>
    internal static (float Along, float Across) AxisScale(Vector3 scale, int direction)
    {
        var s = Vector3.Abs(scale);
        return direction switch
        {
            0 => (s.X, Math.Max(s.Y, s.Z)),
            2 => (s.Z, Math.Max(s.X, s.Y)),
            _ => (s.Y, Math.Max(s.X, s.Z)),
        };
    }
}
