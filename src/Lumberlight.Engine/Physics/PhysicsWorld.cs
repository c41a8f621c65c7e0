using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumberlight.Engine.Physics;

/// <summary>
/// The host's physics simulation. Each fixed step it takes the placements that game code changed into the
/// simulation, steps it, writes the bodies' placements back into their objects and then calls the trigger
/// callbacks. Colliders and rigidbodies join and leave it by themselves when enabled and disabled; bodies
/// are only added or removed between steps.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{

    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _ownBodies = [];
    private readonly List<Collider> _changedColliders = [];
    private readonly List<Rigidbody> _changedBodies = [];
    private readonly List<JBody> _removals = [];
    private readonly List<Collider> _scratch = [];
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private World _world = null!;
    private int _steps;
    private bool _shutDown;

    /// <summary>Step the simulation on the library's worker threads (faster here even after an idle frame gap).</summary>
    public bool multiThreaded { get; set; } = true;

    /// <summary>Sub-steps of each fixed step; more make stacks and fast bodies steadier.</summary>
    public int substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    public Vector3 gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Whether resting bodies may fall asleep (they wake when moved, pushed or given a velocity).</summary>
    public bool allowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int bodyCount => _world.RigidBodies.Count;

    public override int Order => -100;

    internal static TimeSpan NeverSleep { get; } = TimeSpan.FromDays(36500);

    internal static TimeSpan SleepDelay { get; } = TimeSpan.FromSeconds(1);

    internal World Simulation => _world;

    internal TriggerTracker Triggers { get; } = new();

    internal OverlapQuery Queries { get; private set; } = null!;

    internal float StepLength { get; private set; } = 0.02f;

    /// <summary>The physics world of the running host, created on first use; null when no host runs.</summary>
    public static PhysicsWorld? Current => GameHost.Current?.GetSystem<PhysicsWorld>();

    /// <summary>Brings every change since the last step into the simulation (also done before every query).</summary>
    public void SyncTransforms()
    {
        if (_shutDown)
        {
            return;
        }

        ApplyMembershipChanges();
        PushMovedTransforms();
    }

    /// <summary>Removes what left and builds what joined or changed; destroyed colliders leave at the end of their frame.</summary>
    private void ApplyMembershipChanges()
    {
        if (_removals.Count > 0)
        {
            foreach (var body in _removals)
            {
                _world.Remove(body);
            }

            _removals.Clear();
        }

        for (var i = 0; i < _changedColliders.Count; i++)
        {
            Rebuild(_changedColliders[i]);
        }

        _changedColliders.Clear();
        for (var i = 0; i < _changedBodies.Count; i++)
        {
            RebuildShapes(_changedBodies[i]);
        }

        _changedBodies.Clear();
    }

    protected internal override void Initialize()
    {
        _world = new World();
        Queries = new OverlapQuery(this);
        var filter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = filter;
        _world.BroadPhaseFilter = filter;
        _world.SubstepCount = 2;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        StepLength = Host.Clock.fixedDeltaTime;
    }

    protected internal override void FixedStep(float deltaTime)
    {
        if (_shutDown)
        {
            return;
        }

        if (deltaTime != StepLength)
        {
            StepLength = deltaTime;
            foreach (var rb in _bodies)
            {
                rb.ApplySettings();
            }
        }

        SyncTransforms();
        foreach (var rb in _bodies)
        {
            if (rb.HasPendingForces)
            {
                rb.ApplyPendingForces(deltaTime);
            }
        }

        _world.Step(deltaTime, multiThreaded);
        foreach (var rb in _bodies)
        {
            if (rb.isKinematic && rb.Shapes.Count > 0)
            {
                Queries.RecordStaticTriggers(rb, Triggers);
            }
        }

        PullBodies();
        Triggers.Dispatch();
        Triggers.KeepTouchingBodiesAwake(_bodies, ++_steps);
    }

    protected internal override void EndOfFrame()
    {
        if (!_shutDown)
        {
            ApplyMembershipChanges();
        }
    }

    protected internal override void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        Triggers.Clear();
        _world.Dispose();
    }

    internal void Register(Collider c)
    {
        if (_shutDown || c.IsRegistered)
        {
            return;
        }

        c.World = this;
        c.IsRegistered = true;
        MarkChanged(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered)
        {
            return;
        }

        c.IsRegistered = false;
        Triggers.EndContactsOf(c);
        MarkChanged(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (_shutDown || rb.IsRegistered)
        {
            return;
        }

        rb.World = this;
        rb.IsRegistered = true;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.transform.position.ToJ();
        body.Orientation = rb.transform.rotation.ToJ();
        rb.Body = body;
        rb.StaysAwake = false; // a fresh body sleeps as usual until it touches a trigger
        rb.PushedVersion = rb.transform.Version;
        rb.ApplySettings();
        rb.RestoreVelocity();
        _bodies.Add(rb);
        MarkChanged(rb);
        MarkSubtreeChanged(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.IsRegistered)
        {
            return;
        }

        rb.IsRegistered = false;
        rb.ForgetMotion();
        _bodies.Remove(rb);
        foreach (var shape in rb.Shapes)
        {
            _shapeOwners.Remove(shape);
        }

        rb.Shapes.Clear();
        if (rb.Body is not null)
        {
            _removals.Add(rb.Body);
            rb.Body = null;
        }

        MarkSubtreeChanged(rb);
        rb.Colliders.Clear();
    }

    internal void MarkChanged(Collider c)
    {
        if (!c.IsQueued && c.World == this)
        {
            c.IsQueued = true;
            _changedColliders.Add(c);
        }
    }

    internal void MarkChanged(Rigidbody rb)
    {
        if (!rb.IsQueued && rb.IsRegistered)
        {
            rb.IsQueued = true;
            _changedBodies.Add(rb);
        }
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => _shapeOwners.GetValueOrDefault(shape);

    private void MarkSubtreeChanged(Rigidbody rb)
    {
        _scratch.Clear();
        rb.gameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var c in _scratch)
        {
            if (c.IsRegistered || c.Owner == rb)
            {
                MarkChanged(c);
            }
        }

        _scratch.Clear();
    }

    /// <summary>Takes a collider out of whatever carried it and, while enabled, builds it anew.</summary>
    private void Rebuild(Collider c)
    {
        c.IsQueued = false;
        if (c.Owner is { } oldOwner)
        {
            if (oldOwner.Colliders.Remove(c))
            {
                MarkChanged(oldOwner);
            }

            c.Owner = null;
        }

        if (c.OwnBody is not null)
        {
            _world.Remove(c.OwnBody);
            _ownBodies.Remove(c);
            c.OwnBody = null;
        }

        if (c.Shape is not null)
        {
            _shapeOwners.Remove(c.Shape);
            c.Shape = null;
        }

        if (!c.IsRegistered || c.IsDestroyed)
        {
            return;
        }

        c.BuiltAsTrigger = c.isTrigger;
        c.Owner = FindOwner(c);
        if (c.Owner is not null && !c.BuiltAsTrigger)
        {
            c.Owner.Colliders.Add(c);
            MarkChanged(c.Owner);
            return;
        }

        var body = _world.CreateRigidBody();
        body.Tag = c;
        Place(body, c);
        var shape = c.CreateShape(c.transform.lossyScale);
        body.AddShape(shape);
        if (c.Owner is null)
        {
            body.MotionType = MotionType.Static;
        }
        else
        {
            // A trigger that follows a rigidbody: free of gravity and contacts, placed every step, always awake.
            body.AffectedByGravity = false;
            body.Damping = (0f, 0f);
            body.DeactivationTime = NeverSleep;
        }

        body.Friction = c.friction;
        body.Restitution = c.bounciness;
        c.OwnBody = body;
        c.Shape = shape;
        c.PushedVersion = c.transform.Version;
        _shapeOwners[shape] = c;
        _ownBodies.Add(c);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is { IsRegistered: true })
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>Gives a rigidbody the shapes of its solid colliders, placed relative to the body.</summary>
    private void RebuildShapes(Rigidbody rb)
    {
        rb.IsQueued = false;
        var body = rb.Body;
        if (body is null || !rb.IsRegistered)
        {
            return;
        }

        foreach (var old in rb.Shapes)
        {
            _shapeOwners.Remove(old);
        }

        rb.Shapes.Clear();
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var bodyPos = rb.transform.position;
        var bodyRot = rb.transform.rotation;
        body.Position = bodyPos.ToJ();
        body.Orientation = bodyRot.ToJ();
        rb.PushedVersion = rb.transform.Version;
        var inverse = Quaternion.Inverse(bodyRot);
        var friction = 0f;
        var bounciness = 0f;
        foreach (var c in rb.Colliders)
        {
            var t = c.transform;
            var scale = t.lossyScale;
            var shapePos = t.position + Vector3.Transform(c.center * scale, t.rotation);
            var localPos = Vector3.Transform(shapePos - bodyPos, inverse);
            var localRot = Quaternion.Normalize(inverse * t.rotation * c.AxisRotation);
            RigidBodyShape shape = c.CreateShape(scale);
            if (localPos.LengthSquared() > 1e-10f || Math.Abs(localRot.W) < 0.99999f)
            {
                shape = new TransformedShape(shape, localPos.ToJ(), JMatrix.CreateFromQuaternion(localRot.ToJ()));
            }

            rb.Shapes.Add(shape);
            _shapeOwners[shape] = c;
            c.Shape = shape;
            friction = Math.Max(friction, c.friction);
            bounciness = Math.Max(bounciness, c.bounciness);
        }

        if (rb.Shapes.Count > 0)
        {
            body.AddShapes(rb.Shapes, MassInertiaUpdateMode.Preserve);
            body.Friction = friction;
            body.Restitution = bounciness;
        }

        body.SetMassInertia(rb.mass);
        body.SetActivationState(true);
    }

    private static void Place(JBody body, Collider c)
    {
        var t = c.transform;
        var rot = t.rotation;
        body.Position = (t.position + Vector3.Transform(c.center * t.lossyScale, rot)).ToJ();
        body.Orientation = Quaternion.Normalize(rot * c.AxisRotation).ToJ();
    }

    private void PushMovedTransforms()
    {
        foreach (var rb in _bodies)
        {
            var t = rb.transform;
            if (t.Version != rb.PushedVersion && rb.Body is { } body)
            {
                body.Position = t.position.ToJ();
                body.Orientation = t.rotation.ToJ();
                rb.PushedVersion = t.Version;
                body.SetActivationState(true);
            }
        }

        foreach (var c in _ownBodies)
        {
            var t = c.transform;
            if (t.Version != c.PushedVersion && c.OwnBody is { } body)
            {
                Place(body, c);
                c.PushedVersion = t.Version;
            }
        }
    }

    private void PullBodies()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body is { IsActive: true } body)
            {
                rb.transform.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
                rb.PushedVersion = rb.transform.Version;
            }
        }
    }
}
