using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lumberlight.Engine.Physics;

/// <summary>
/// Sits between the simulation's collision detection and its solver: pairs with a trigger are recorded and
/// dropped, colliders of one rigidbody never meet, everything else goes on to the default filter.
/// Runs on worker threads during a multi-threaded step.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter, IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        var owner = OwnerOf(a);
        if (owner is not null && owner == OwnerOf(b))
        {
            return false;
        }

        if (!IsTrigger(a) && !IsTrigger(b))
        {
            return true;
        }

        if (a.RigidBody.EnableCcd || b.RigidBody.EnableCcd)
        {
            // The sweep of a fast body asks this filter too: leave its pairs to the library's own path.
            return true;
        }

        DetectTrigger(a, b);
        return false;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (IsTrigger(shapeA) || IsTrigger(shapeB))
        {
            if (penetration >= 0f)
            {
                Record(shapeA, shapeB);
            }

            return false;
        }

        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    /// <summary>
    /// A pair with a trigger, tested here instead of by the library's contact step, which would spend most of a
    /// physics step refining how deep the trigger's sphere or cylinder sits in the other shape (a trigger needs
    /// only whether they touch, and gets no contact). The test is the library's own, on the library's terms: the
    /// same pairs (one of the two bodies awake, one of them dynamic), the two shapes in the same order and the
    /// same overlap test, only without the depth refinement, which never changes whether they touch.
    /// </summary>
    private void DetectTrigger(RigidBodyShape a, RigidBodyShape b)
    {
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
        }

        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        if (!da.IsActive && !db.IsActive)
        {
            return;
        }

        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)
        {
            return;
        }

        if (NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position,
                out _, out _, out _, out var penetration, float.PositiveInfinity) && penetration >= 0f)
        {
            Record(a, b);
        }
    }

    private static bool IsTrigger(RigidBodyShape shape) => shape.RigidBody.Tag is Collider { BuiltAsTrigger: true };

    private void Record(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var a = shapeA.RigidBody.Tag as Collider ?? world.ColliderOf(shapeA);
        var b = shapeB.RigidBody.Tag as Collider ?? world.ColliderOf(shapeB);
        if (a is not null && b is not null)
        {
            world.Triggers.Record(a, b);
        }
    }

    private static Rigidbody? OwnerOf(RigidBodyShape shape) => shape.RigidBody.Tag switch
    {
        Rigidbody rb => rb,
        Collider c => c.Owner,
        _ => null,
    };
}
