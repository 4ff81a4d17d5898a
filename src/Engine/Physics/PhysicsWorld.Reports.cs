/*
 * Turns the contacts and trigger overlaps of each step into enter and exit reports and hands them
 * to listeners afterwards. While the world steps, TriggerFilter stamps trigger pairs; after the
 * step, ScanContacts and SweepTriggers compare each pair's stamp with stepIndex to find what
 * ended, so Simulate must raise stepIndex before stepping. ReleasePairs ends pairs early when a
 * collider leaves. These paths only append to the report lists, and DeliverReports later walks
 * them and calls user code outside the step.
 */
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by PairKey. An entry means that an enter was queued and its exit was not yet, which
    /// keeps the two balanced.
    /// </summary>
    private readonly Dictionary<long, ContactPair> contactPairs = new();
    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly List<Report> reports = new();
    /// <summary>
    /// Contact points of all queued enters, back to back. Reports refer to them by index range, so
    /// both lists must be cleared together.
    /// </summary>
    private readonly List<ContactRecord> reportContacts = new();

    private enum ReportKind : byte
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>Two colliders in contact: A has the lower instance id. Stamp is the last step that saw the contact.</summary>
    private struct ContactPair
    {
        public Collider A, B;
        /// <summary>
        /// Bodies as they were when the contact began, so the exit reaches the same body even if
        /// the collider has changed owner since.
        /// </summary>
        public Rigidbody? BodyA, BodyB;
        public int Stamp;
    }

    /// <summary>
    /// Ordered like ContactPair. Its stamp may lag behind stepIndex while both sides sleep, and the
    /// pair still lives.
    /// </summary>
    private struct TriggerPair
    {
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        public int Stamp;
    }

    private struct Report
    {
        public ReportKind Kind;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;
        /// <summary>
        /// Linear velocity of A minus that of B; left at zero for exits and trigger reports.
        /// </summary>
        public Vec3 VelocityAOverB;
        public int ContactStart, ContactCount;
    }

    /// <summary>One contact point as Jitter2 gave it, turned to the pair's order: the normal points from A to B.</summary>
    private struct ContactRecord
    {
        public Vec3 PointA, PointB, Normal;
    }

    /// <summary>
    /// Calls the collision and trigger listeners with the reports gathered since the last call, in the order the
    /// contacts began and ended. Objects destroyed meanwhile get nothing.
    /// </summary>
    public void DeliverReports()
    {
        // Index walk: a listener that disables a collider queues more exits, which go out in the same pass.
        for (int i = 0; i < reports.Count; i++)
        {
            // A copy, because a callback can add reports and make the list reallocate while this
            // one is still in use.
            var r = reports[i];
            switch (r.Kind)
            {
                case ReportKind.TriggerEnter:
                case ReportKind.TriggerExit:
                    bool enter = r.Kind == ReportKind.TriggerEnter;
                    DeliverTrigger(r.A, r.BodyA, r.B, enter);
                    DeliverTrigger(r.B, r.BodyB, r.A, enter);
                    break;
                default:
                    DeliverCollision(in r, true);
                    DeliverCollision(in r, false);
                    break;
            }
        }
        reports.Clear();
        reportContacts.Clear();
    }

    /// <summary>
    /// Gives both argument orders the same key, lower id in the upper half. Ids 7 and 3 give
    /// swapped = true and 3 * 2^32 + 7 = 12884901895.
    /// </summary>
    private static long PairKey(Collider a, Collider b, out bool swapped)
    {
        swapped = a.InstanceId > b.InstanceId;
        int lo = swapped ? b.InstanceId : a.InstanceId;
        int hi = swapped ? a.InstanceId : b.InstanceId;
        // The uint cast keeps a negative id from sign-extending over the upper half.
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Called by the trigger filter while stepping, for every detected overlap that involves a trigger.</summary>
    private void StampTrigger(Collider a, Collider b)
    {
        // Two shapes of one collider do not make a pair.
        if (ReferenceEquals(a, b))
            return;
        long key = PairKey(a, b, out bool swapped);
        // The ref points into the dictionary's storage, so no entry may be added to or removed
        // from triggerPairs before the stamp is written below.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool exists);
        if (!exists)
        {
            pair.A = swapped ? b : a;
            pair.B = swapped ? a : b;
            pair.BodyA = pair.A.body;
            pair.BodyB = pair.B.body;
            reports.Add(new Report { Kind = ReportKind.TriggerEnter, A = pair.A, B = pair.B, BodyA = pair.BodyA, BodyB = pair.BodyB });
        }
        // Refreshed on every sighting; a trigger touching ten triangles of a mesh still yields one
        // enter.
        pair.Stamp = stepIndex;
    }

    /// <summary>
    /// Turns Jitter2's contact list into begun and ended collider pairs. A mesh collider touches through many triangle
    /// shapes, so the pair lives while any of its shape contacts does; contacts of sleeping bodies persist.
    /// </summary>
    private void ScanContacts()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // An entry with none of its contact bits set holds no touching point, so it must not
            // keep a pair alive.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0)
                continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2) || ReferenceEquals(c1, c2))
                continue;
            long key = PairKey(c1, c2, out bool swapped);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out bool exists);
            if (!exists)
            {
                pair.A = swapped ? c2 : c1;
                pair.B = swapped ? c1 : c2;
                pair.BodyA = pair.A.body;
                pair.BodyB = pair.B.body;
                // Only the first entry seen for a new pair supplies contact points; further
                // triangles of the same mesh just refresh the stamp.
                QueueCollisionEnter(ref cd, swapped, in pair);
            }
            pair.Stamp = stepIndex;
        }
        // Removing entries during the walk is allowed in modern .NET; adding one would break the
        // enumeration.
        foreach (var (key, pair) in contactPairs)
        {
            // A pair last stamped in step 41 is reported as ended in step 42.
            if (pair.Stamp == stepIndex)
                continue;
            QueueExit(ReportKind.CollisionExit, pair.A, pair.B, pair.BodyA, pair.BodyB);
            contactPairs.Remove(key);
        }
    }

    /// <summary>
    /// Ends trigger overlaps that were not seen in this step. Jitter2 stops testing pairs whose bodies all sleep, so
    /// such an overlap is kept until one side wakes up.
    /// </summary>
    private void SweepTriggers()
    {
        foreach (var (key, pair) in triggerPairs)
        {
            // A missing stamp proves separation only if one side is awake, since sleeping pairs
            // are not tested.
            if (pair.Stamp == stepIndex || !(IsAwake(pair.A) || IsAwake(pair.B)))
                continue;
            QueueExit(ReportKind.TriggerExit, pair.A, pair.B, pair.BodyA, pair.BodyB);
            triggerPairs.Remove(key);
        }
    }

    private static bool IsAwake(Collider c)
    {
        // The owning body if there is one, otherwise the static holder. A collider with neither
        // counts as asleep.
        var b = c.body?.body ?? c.holder;
        return b is not null && b.IsActive;
    }

    /// <summary>Ends every contact and overlap of a collider that leaves the simulation.</summary>
    private void ReleasePairs(Collider c)
    {
        foreach (var (key, pair) in contactPairs)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c))
                continue;
            QueueExit(ReportKind.CollisionExit, pair.A, pair.B, pair.BodyA, pair.BodyB);
            contactPairs.Remove(key);
        }
        foreach (var (key, pair) in triggerPairs)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c))
                continue;
            QueueExit(ReportKind.TriggerExit, pair.A, pair.B, pair.BodyA, pair.BodyB);
            triggerPairs.Remove(key);
        }
    }

    /// <summary>
    /// ContactCount stays zero, so an exit carries no points and its start index is never read.
    /// </summary>
    private void QueueExit(ReportKind kind, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB) =>
        reports.Add(new Report { Kind = kind, A = a, B = b, BodyA = bodyA, BodyB = bodyB, ContactStart = reportContacts.Count });

    /// <summary>
    /// Runs after the world has stepped, so the velocities are those the solver left behind. They
    /// are read in Jitter2's body order and flipped to the pair's order when swapped.
    /// </summary>
    private void QueueCollisionEnter(ref ContactData cd, bool swapped, in ContactPair pair)
    {
        ref var d1 = ref cd.Body1.Data;
        ref var d2 = ref cd.Body2.Data;
        Vec3 v1 = d1.Velocity, v2 = d2.Velocity;
        int start = reportContacts.Count;
        uint mask = cd.UsageMask;
        // A contact entry holds up to four points, and only slots whose bit is set contain a live
        // one.
        if ((mask & ContactData.MaskContact0) != 0) AddContact(in cd.Contact0, in d1, in d2, swapped);
        if ((mask & ContactData.MaskContact1) != 0) AddContact(in cd.Contact1, in d1, in d2, swapped);
        if ((mask & ContactData.MaskContact2) != 0) AddContact(in cd.Contact2, in d1, in d2, swapped);
        if ((mask & ContactData.MaskContact3) != 0) AddContact(in cd.Contact3, in d1, in d2, swapped);
        reports.Add(new Report
        {
            Kind = ReportKind.CollisionEnter,
            A = pair.A,
            B = pair.B,
            BodyA = pair.BodyA,
            BodyB = pair.BodyB,
            VelocityAOverB = swapped ? v2 - v1 : v1 - v2,
            ContactStart = start,
            ContactCount = reportContacts.Count - start,
        });
    }

    private void AddContact(in ContactData.Contact c, in RigidBodyData d1, in RigidBodyData d2, bool swapped)
    {
        // Contact offsets are relative to each body's position, so adding it gives world space.
        // When the order is swapped the points trade places and the normal is negated, keeping it
        // pointing from A to B.
        Vec3 p1 = d1.Position + c.RelativePosition1;
        Vec3 p2 = d2.Position + c.RelativePosition2;
        Vec3 n = c.Normal;
        reportContacts.Add(swapped
            ? new ContactRecord { PointA = p2, PointB = p1, Normal = -n }
            : new ContactRecord { PointA = p1, PointB = p2, Normal = n });
    }

    private void DeliverTrigger(Collider self, Rigidbody? selfBody, Collider other, bool enter)
    {
        var o = self.SceneObject;
        InvokeTrigger(o, other, enter);
        // A collider on a child object also informs its body's object; if both are the same object
        // it is called just once.
        if (selfBody is not null && !ReferenceEquals(selfBody.SceneObject, o))
            InvokeTrigger(selfBody.SceneObject, other, enter);
    }

    private void InvokeTrigger(SceneObject o, Collider other, bool enter)
    {
        // An earlier callback in the same delivery may have destroyed the object.
        if (o.IsDestroyed)
            return;
        // The count is read again each round, because a callback may add or remove components.
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var component = o.GetComponentAt(i);
            if (component is not ITriggerListener listener || !IsListening(component))
                continue;
            // With RethrowCallbackExceptions set, the filter lets the exception escape to the
            // caller; otherwise it is logged and the remaining listeners still run.
            try
            {
                if (enter)
                    listener.OnTriggerEnter(other);
                else
                    listener.OnTriggerExit(other);
            }
            catch (Exception e) when (!context.Options.RethrowCallbackExceptions)
            {
                Log.Exception(e, $"{component.GetType().Name} on '{o.Name}' failed in {(enter ? "trigger enter" : "trigger exit")}");
            }
        }
    }

    private void DeliverCollision(in Report r, bool sideA)
    {
        var self = sideA ? r.A : r.B;
        var other = sideA ? r.B : r.A;
        var selfBody = sideA ? r.BodyA : r.BodyB;
        var o = self.SceneObject;
        var bodyObject = selfBody?.SceneObject;
        // Cleared when body and collider share an object, so its listeners are not called twice.
        if (ReferenceEquals(bodyObject, o))
            bodyObject = null;
        // Avoids building the point array and the Collision when nobody would receive them.
        if (!HasCollisionListener(o) && (bodyObject is null || !HasCollisionListener(bodyObject)))
            return;

        var points = r.ContactCount == 0 ? [] : new ContactPoint[r.ContactCount];
        for (int k = 0; k < r.ContactCount; k++)
        {
            var c = reportContacts[r.ContactStart + k];
            // The stored normal runs from A to B, so flipping it for A makes each side see a
            // normal pointing from the other collider towards itself.
            var normal = sideA ? -c.Normal : c.Normal;
            // Measured along the unflipped normal, so both sides get the same value. With the
            // normal up, A's point at y = 1 and B's at y = 0.95 give -0.05: negative means
            // overlap.
            float separation = Vec3.Dot(c.PointB - c.PointA, c.Normal);
            points[k] = new ContactPoint((c.PointA + c.PointB) * 0.5f, normal, separation, self, other);
        }
        // The velocity is that of self relative to other, hence the sign change for side B.
        var collision = new Collision(self, other, sideA ? r.BodyB : r.BodyA, sideA ? r.VelocityAOverB : -r.VelocityAOverB, points);
        bool enter = r.Kind == ReportKind.CollisionEnter;
        InvokeCollision(o, collision, enter);
        if (bodyObject is not null)
            InvokeCollision(bodyObject, collision, enter);
    }

    private static bool HasCollisionListener(SceneObject o)
    {
        if (o.IsDestroyed)
            return false;
        for (int i = 0; i < o.ComponentCount; i++)
            if (o.GetComponentAt(i) is ICollisionListener && IsListening(o.GetComponentAt(i)))
                return true;
        return false;
    }

    private void InvokeCollision(SceneObject o, Collision collision, bool enter)
    {
        if (o.IsDestroyed)
            return;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var component = o.GetComponentAt(i);
            if (component is not ICollisionListener listener || !IsListening(component))
                continue;
            try
            {
                if (enter)
                    listener.OnCollisionEnter(collision);
                else
                    listener.OnCollisionExit(collision);
            }
            catch (Exception e) when (!context.Options.RethrowCallbackExceptions)
            {
                Log.Exception(e, $"{component.GetType().Name} on '{o.Name}' failed in {(enter ? "collision enter" : "collision exit")}");
            }
        }
    }

    /// <summary>
    /// Asked right before each call, so a listener disabled or destroyed by an earlier one gets
    /// nothing.
    /// </summary>
    private static bool IsListening(Component c) => c.IsActiveAndEnabled && !c.IsDestroyed;

    /// <summary>
    /// Keeps trigger shapes from pushing: an overlap that involves a trigger is recorded and then discarded; every
    /// other contact goes on to Jitter2's own filter (which smooths contacts on mesh edges).
    /// </summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Owner.IsTrigger || b.Owner.IsTrigger))
            {
                // Writes the owner's dictionary and report list without a lock, which relies on
                // Simulate stepping the world single-threaded.
                owner.StampTrigger(a.Owner, b.Owner);
                // False drops the contact before the solver sees it, so ScanContacts has no
                // collision to report for a trigger.
                return false;
            }
            // Without an inner filter every remaining contact is kept.
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
