/*
 * Finds overlaps in two stages: the simulation's tree lists the proxies whose boxes meet a query
 * box, then the narrow phase tests the exact shapes. Physics copies the capsule hits out of the
 * shared result list, because the next query overwrites it. PhysicsWorld.FixedStep looks for
 * static triggers after the step and before the trigger callbacks are dispatched. Both paths fill
 * the same candidate list, so one query must not start inside another.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lumberlight.Engine.Physics;

/// <summary>Shape overlap queries against the simulation's broad phase; reuses its buffers between calls.</summary>
internal sealed class OverlapQuery(PhysicsWorld world)
{
    private static readonly Comparison<Collider> ByCreation = static (a, b) => a.Id.CompareTo(b.Id);
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _results = [];

    /// <summary>The hits, valid until the next query.</summary>
    public List<Collider> OverlapCapsule(Vector3 p0, Vector3 p1, float radius, int layerMask)
    {
        _results.Clear();
        // The negated comparison also catches NaN, which gives an empty result like zero or a
        // negative radius.
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            return _results;
        }

        // Builds queued colliders and pushes moved transforms first, so a query between steps sees
        // the current placements.
        world.SyncTransforms();
        var axis = p1 - p0;
        var length = axis.Length();
        var mid = (p0 + p1) * 0.5f;
        // A sphere query passes the same point twice; its zero length must not reach the division.
        var rotation = length > 1e-6f ? FromYTo(axis / length) : Quaternion.Identity;
        var capsule = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        var orientation = rotation.ToJ();
        var position = mid.ToJ();
        var r = new Vector3(radius);
        // For points (0,0,0) and (0,2,0) with radius 0.5 the box runs from (-0.5,-0.5,-0.5) to
        // (0.5,2.5,0.5).
        var box = new JBoundingBox(Vector3.Min(p0, p1).ToJ() - r.ToJ(), (Vector3.Max(p0, p1) + r).ToJ());
        _candidates.Clear();
        world.Simulation.DynamicTree.Query(_candidates, in box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || world.ColliderOf(shape) is not { } c)
            {
                continue;
            }

            if (c.BuiltAsTrigger || !c.IsRegistered || (layerMask & (1 << c.gameObject.layer)) == 0)
            {
                continue;
            }

            var body = shape.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in capsule, in shape, in orientation, in bodyOrientation, in position, in bodyPosition))
            {
                _results.Add(c);
            }
        }

        _candidates.Clear();
        // Makes the order independent of how the tree lists its proxies; OverlapCapsuleNonAlloc
        // relies on this when it cuts the list short.
        _results.Sort(ByCreation);
        return _results;
    }

    /// <summary>
    /// Records the static triggers that a kinematic body's solid shapes overlap. The simulation never pairs a
    /// kinematic body with a static one, so these contacts would otherwise go unseen.
    /// </summary>
    public void RecordStaticTriggers(Rigidbody rb, TriggerTracker triggers)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        var orientation = body.Orientation;
        var position = body.Position;
        foreach (var shape in rb.Shapes)
        {
            if (world.ColliderOf(shape) is not { } solid)
            {
                continue;
            }

            shape.CalculateBoundingBox(in orientation, in position, out var box);
            _candidates.Clear();
            world.Simulation.DynamicTree.Query(_candidates, in box);
            foreach (var proxy in _candidates)
            {
                // Only a collider's own body carries a Collider as its Tag; a rigidbody's body is
                // tagged with the Rigidbody.
                if (proxy is not RigidBodyShape other || other.RigidBody is not { MotionType: MotionType.Static } otherBody
                    || otherBody.Tag is not Collider { BuiltAsTrigger: true, IsRegistered: true } trigger)
                {
                    continue;
                }

                var otherOrientation = otherBody.Orientation;
                var otherPosition = otherBody.Position;
                if (NarrowPhase.Overlap(in shape, in other, in orientation, in otherOrientation, in position, in otherPosition))
                {
                    triggers.Record(solid, trigger);
                }
            }
        }

        _candidates.Clear();
    }

    private static Quaternion FromYTo(Vector3 direction)
    {
        var d = Vector3.Dot(Vector3.UnitY, direction);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        // Near either pole the cross product below shrinks towards zero and cannot give a reliable
        // axis; for straight down, a half turn about X serves.
        if (d < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        // For direction (1,0,0), d is 0 and the axis is (0,0,-1), so a quarter turn about it
        // carries Y onto X.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
