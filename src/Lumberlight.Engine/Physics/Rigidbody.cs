using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumberlight.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. The colliders on the object and its children (down to the
/// next rigidbody) form its shape; after each physics step the object's placement follows the body.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _velocityChange;

    public float mass
    {
        get => _mass;
        set
        {
            _mass = Math.Max(1e-4f, value);
            World?.MarkChanged(this);
        }
    }

    /// <summary>Linear drag: each step the velocity shrinks by drag × step length.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            ApplySettings();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            ApplySettings();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved by code only; it pushes others and is not pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            ApplySettings();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplySettings();
        }
    }

    /// <summary>Shorthand for freezing (or freeing) the rotation about all three axes.</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    public Vector3 position
    {
        get => Body?.Position.ToNumerics() ?? transform.position;
        set => MovePosition(value);
    }

    public Quaternion rotation
    {
        get => Body?.Orientation.ToNumerics() ?? transform.rotation;
        set => MoveRotation(value);
    }

    internal PhysicsWorld? World { get; set; }

    internal JBody? Body { get; set; }

    internal bool IsRegistered { get; set; }

    internal bool IsQueued { get; set; }

    internal uint PushedVersion { get; set; }

    /// <summary>Solid colliders whose shapes this body carries.</summary>
    internal List<Collider> Colliders { get; } = [];

    internal List<RigidBodyShape> Shapes { get; } = [];

    internal bool HasPendingForces { get; private set; }

    internal int TouchedTriggerStep { get; set; } = -1;

    internal bool StaysAwake { get; set; }

    /// <summary>Adds a force for the next physics step (see <see cref="ForceMode"/>). Wakes the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: _velocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
        }

        HasPendingForces = true;
        Body?.SetActivationState(true);
    }

    /// <summary>Teleports the body (and its object) to a world position.</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        transform.position = worldPosition;
        if (Body is not null)
        {
            Body.Position = worldPosition.ToJ();
            PushedVersion = transform.Version;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Turns the body (and its object) to a world rotation.</summary>
    public void MoveRotation(Quaternion worldRotation)
    {
        var q = Quaternion.Normalize(worldRotation);
        transform.rotation = q;
        if (Body is not null)
        {
            Body.Orientation = q.ToJ();
            PushedVersion = transform.Version;
            Body.SetActivationState(true);
        }
    }

    public bool IsSleeping() => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    protected override void OnEnable() => gameObject.Scene?.Host.GetSystem<PhysicsWorld>().Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    /// <summary>Turns the pending forces into a velocity change for a step of <paramref name="dt"/>.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (Body is not null && !_isKinematic)
        {
            var dv = (_force * (dt / _mass)) + _velocityChange;
            Body.Velocity = (Body.Velocity.ToNumerics() + dv).ToJ();
        }

        _force = Vector3.Zero;
        _velocityChange = Vector3.Zero;
        HasPendingForces = false;
    }

    /// <summary>Copies the designer settings onto a fresh or existing body.</summary>
    internal void ApplySettings()
    {
        if (Body is null)
        {
            return;
        }

        var dt = World?.StepLength ?? 0.02f;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = _useGravity;
        Body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
        Body.AllowedMotion = ToMotionAxes(_constraints);
        Body.SetActivationState(true);
    }

    /// <summary>Gives a body that joins the simulation the velocities set while it was out of it.</summary>
    internal void RestoreVelocity()
    {
        if (Body is null)
        {
            return;
        }

        Body.Velocity = _velocity.ToJ();
        Body.AngularVelocity = _angularVelocity.ToJ();
    }

    /// <summary>Leaving the simulation ends the body's motion: a pooled object comes back at rest.</summary>
    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _velocityChange = Vector3.Zero;
        HasPendingForces = false;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
