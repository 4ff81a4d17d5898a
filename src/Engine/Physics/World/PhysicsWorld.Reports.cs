using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Made in the constructor, with the Jitter2 world it reads contacts from.
    private readonly ContactReports contactReports;

    /// <summary>
    /// Calls the collision and trigger listeners with the reports gathered since the last call, in the order the
    /// contacts began and ended. Objects destroyed meanwhile get nothing.
    /// </summary>
    public void DeliverReports() => contactReports.Deliver();

    /// <summary>
    /// Sees every contact the narrow phase finds. An overlap that involves a trigger is recorded and then discarded, so
    /// triggers never push; other contacts go on to Jitter2's own filter (which smooths contacts on mesh edges) and,
    /// for pairs not yet touching, are captured for the enter report.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
                return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            if (a.Owner.IsTrigger || b.Owner.IsTrigger)
            {
                owner.contactReports.StampTrigger(a.Owner, b.Owner, owner.stepIndex);
                return false;
            }
            // Pairs accepted by the broad phase before a joint or a layer change forbade them are dropped here.
            if (!MayTouch(a.Owner, b.Owner, owner.layerCollisionMasks))
                return false;
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            owner.contactReports.CaptureContact(a.Owner, b.Owner, shapeA, shapeB, in pointA, in pointB, in normal);
            return true;
        }
    }
}
