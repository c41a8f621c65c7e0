using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
        return owner is null || owner != OwnerOf(b);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ownA = shapeA.RigidBody.Tag as Collider;
        var ownB = shapeB.RigidBody.Tag as Collider;
        if (ownA is { BuiltAsTrigger: true } || ownB is { BuiltAsTrigger: true })
        {
            if (penetration >= 0f)
            {
                var a = ownA ?? world.ColliderOf(shapeA);
                var b = ownB ?? world.ColliderOf(shapeB);
                if (a is not null && b is not null)
                {
                    world.Triggers.Record(a, b);
                }
            }

            return false;
        }

        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    private static Rigidbody? OwnerOf(RigidBodyShape shape) => shape.RigidBody.Tag switch
    {
        Rigidbody rb => rb,
        Collider c => c.Owner,
        _ => null,
    };
}
