/*
 * Keeps the simulation's bodies and shapes in line with the enabled colliders and rigidbodies.
 * Registering, unregistering and marking put objects in queues, which ApplyMembershipChanges
 * drains before each step, before queries and at the end of the frame. A solid collider below a
 * registered rigidbody becomes one of that body's shapes; any other registered collider gets a
 * body of its own, static unless it is a trigger following a rigidbody. The shape-to-collider map
 * must change together with the shapes, since queries use it to name what they hit.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lumberlight.Engine.Physics;

/// <summary>
/// Which colliders and bodies take part: they register when enabled and unregister when disabled or
/// destroyed; the changes are queued and built into the simulation between steps.
/// </summary>
public sealed partial class PhysicsWorld
{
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

        // Colliders go before bodies, because Rebuild changes the bodies' collider lists and
        // queues those bodies; RebuildShapes then sees the final lists in the same pass.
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

    internal void Register(Collider c)
    {
        if (_shutDown || c.IsRegistered)
        {
            return;
        }

        // World must be set before MarkChanged, which ignores a collider that belongs to no world
        // or to another one.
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
        // Contacts end at once, while the shape stays in the simulation until the queued Rebuild
        // takes it out.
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
        // The body is created at once, so velocities and forces reach it straight away; only its
        // shapes wait for the queue. Body must be set before ApplySettings and RestoreVelocity,
        // which do nothing without one.
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.transform.position.ToJ();
        body.Orientation = rb.transform.rotation.ToJ();
        rb.Body = body;
        rb.StaysAwake = false; // a fresh body sleeps as usual until it touches a trigger
        // Records the placement just copied, so PushMovedTransforms does not push it a second
        // time.
        rb.PushedVersion = rb.transform.Version;
        rb.ApplySettings();
        rb.RestoreVelocity();
        _bodies.Add(rb);
        MarkChanged(rb);
        // Colliders below may have stood alone or belonged to a rigidbody higher up, so each must
        // look for its owner again.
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
            // Removal waits for the next membership pass, but clearing Body now makes the velocity
            // and position getters fall back to the component's own values.
            _removals.Add(rb.Body);
            rb.Body = null;
        }

        MarkSubtreeChanged(rb);
        rb.Colliders.Clear();
    }

    internal void MarkChanged(Collider c)
    {
        // Registration is not required here, unlike for rigidbodies: a collider that just left
        // must still be queued so that Rebuild can take it apart.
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
            // The owner test also catches disabled colliders that still point to this rigidbody,
            // so that they let go of it.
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
        // Cleared before the work, so a change marked during the rebuild is queued again.
        c.IsQueued = false;
        if (c.Owner is { } oldOwner)
        {
            // A trigger that follows a rigidbody has an owner but is not in its list, so its
            // removal does not force the body's shapes to be rebuilt.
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

        // A collider that left stops here, with its owner, body and shape already released.
        if (!c.IsRegistered || c.IsDestroyed)
        {
            return;
        }

        // Fixes the trigger state the shape is built with; queries read this copy, not the live
        // setting.
        c.BuiltAsTrigger = c.isTrigger;
        c.Owner = FindOwner(c);
        if (c.Owner is not null && !c.BuiltAsTrigger)
        {
            // No shape is made yet: RebuildShapes creates it later in the pass, relative to the
            // body.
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

    /// <summary>
    /// Walks up from the collider's own object to the nearest registered rigidbody. A disabled one
    /// is passed over, so its colliders go to the next rigidbody above, or to none.
    /// </summary>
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
        // Cleared even when the body has left since it was queued; otherwise it could not be
        // queued again after coming back.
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
        // Mass and inertia stay as they are while shapes come and go; SetMassInertia below works
        // them out once from the finished set.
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
            // With an unrotated body at (10,0,0) and a collider at (12,0,0), center (0,1,0) and
            // scale 2, shapePos is (12,2,0) and localPos is (2,2,0).
            var localPos = Vector3.Transform(shapePos - bodyPos, inverse);
            var localRot = Quaternion.Normalize(inverse * t.rotation * c.AxisRotation);
            RigidBodyShape shape = c.CreateShape(scale);
            // The wrapper is skipped for offsets up to 0.00001 units and turns up to about half a
            // degree. W is taken as an absolute value because a quaternion and its negative are
            // the same rotation.
            if (localPos.LengthSquared() > 1e-10f || Math.Abs(localRot.W) < 0.99999f)
            {
                shape = new TransformedShape(shape, localPos.ToJ(), JMatrix.CreateFromQuaternion(localRot.ToJ()));
            }

            rb.Shapes.Add(shape);
            // The key must be the outer, possibly wrapped shape, since that is the one added to
            // the body and found by queries.
            _shapeOwners[shape] = c;
            c.Shape = shape;
            // Friction and bounciness are set per body, so the largest value wins: colliders with
            // 0.2 and 0.6 give 0.6 for the whole body.
            friction = Math.Max(friction, c.friction);
            bounciness = Math.Max(bounciness, c.bounciness);
        }

        if (rb.Shapes.Count > 0)
        {
            body.AddShapes(rb.Shapes, MassInertiaUpdateMode.Preserve);
            body.Friction = friction;
            body.Restitution = bounciness;
        }

        // Also the step that brings a changed mass into the simulation, as the mass setter only
        // queues the body.
        body.SetMassInertia(rb.mass);
        // Wakes a sleeping body so that it responds to its new shapes and mass.
        body.SetActivationState(true);
    }
}
