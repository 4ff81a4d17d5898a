using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The collision and trigger reports of one <see cref="PhysicsWorld"/>: which collider pairs touch or overlap, which
/// began and ended in the steps since the last delivery, and the delivery to the listeners. The world owns it, feeds it
/// from its contact filter while stepping and from its contact list after each step, and tells it of colliders that
/// leave the simulation. Step numbers are the world's (<see cref="PhysicsWorld.StepCount"/>).
/// </summary>
/// <param name="context">The engine context whose options say whether a listener's exception is logged or rethrown.</param>
/// <param name="world">The Jitter2 world whose contacts and arbiters are read.</param>
/// <param name="shapeOwners">The world's map from Jitter2 shape ids to their colliders; read here, never written.</param>
internal sealed class ContactReports(EngineContext context, World world, Dictionary<ulong, Collider> shapeOwners)
{
    /// <summary>
    /// Steps a contact or overlap may go unseen before it ends. A ball rolling over a triangle mesh hops clear of the
    /// surface for a step or two at triangle edges, and Jitter2 tests a body that just woke up only from the following
    /// step on; neither should end a contact and begin it again.
    /// </summary>
    private const int GraceSteps = 3;

    // Room for the pairs of a level full of resting soft candy, so that touching begins and ends without growing them.
    private readonly Dictionary<long, Pair> contactPairs = new(512);
    private readonly Dictionary<long, Pair> triggerPairs = new(64);
    private readonly Dictionary<long, Vec3> freshContacts = new(128);
    private readonly List<FreshPoint> freshPoints = new(256);
    private readonly List<FreshPoint> enterPoints = new(64);
    private static readonly Comparison<FreshPoint> ByShapes = static (x, y) =>
        x.Shape1 != y.Shape1 ? x.Shape1.CompareTo(y.Shape1) : x.Shape2 != y.Shape2 ? x.Shape2.CompareTo(y.Shape2) : x.Order.CompareTo(y.Order);
    private readonly List<Report> reports = new();
    private readonly List<ContactRecord> reportContacts = new();

    private enum ReportKind : byte
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>
    /// Two colliders in contact or overlapping: A has the lower instance id; the bodies are those they had when it
    /// began. Stamp is the last step that saw the pair.
    /// </summary>
    private struct Pair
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
        public Vec3 VelocityAOverB;
        public int ContactStart, ContactCount;
    }

    /// <summary>
    /// One point the narrow phase passed for a pair of colliders that has no contact yet, with the two shapes' ids
    /// (lower first) and its place among all such points of the step.
    /// </summary>
    private struct FreshPoint
    {
        public long Pair;
        public ulong Shape1, Shape2;
        public int Order;
        public ContactRecord Record;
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
    public void Deliver()
    {
        // Index walk: a listener that disables a collider queues more exits, which go out in the same pass.
        for (int i = 0; i < reports.Count; i++)
        {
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

    private static long PairKey(Collider a, Collider b, out bool swapped)
    {
        swapped = a.InstanceId > b.InstanceId;
        int lo = swapped ? b.InstanceId : a.InstanceId;
        int hi = swapped ? a.InstanceId : b.InstanceId;
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Called by the trigger filter while stepping, for every detected overlap that involves a trigger.</summary>
    public void StampTrigger(Collider a, Collider b, int stepIndex)
    {
        if (ReferenceEquals(a, b))
            return;
        long key = PairKey(a, b, out bool swapped);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool exists);
        if (!exists)
        {
            pair.A = swapped ? b : a;
            pair.B = swapped ? a : b;
            pair.BodyA = pair.A.Body;
            pair.BodyB = pair.B.Body;
            reports.Add(new Report { Kind = ReportKind.TriggerEnter, A = pair.A, B = pair.B, BodyA = pair.BodyA, BodyB = pair.BodyB });
        }
        pair.Stamp = stepIndex;
    }

    /// <summary>
    /// Turns Jitter2's contact list into begun and ended collider pairs. A pair lives while Jitter2 keeps an arbiter for
    /// any of its shape pairs (a mesh collider touches through many triangles), and ends after <see cref="GraceSteps"/>
    /// steps without one; contacts of sleeping bodies persist.
    /// </summary>
    public void ScanContacts(int stepIndex)
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2) || ReferenceEquals(c1, c2))
                continue;
            long key = PairKey(c1, c2, out bool swapped);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out bool exists);
            if (!exists)
            {
                pair.A = swapped ? c2 : c1;
                pair.B = swapped ? c1 : c2;
                pair.BodyA = pair.A.Body;
                pair.BodyB = pair.B.Body;
                QueueCollisionEnter(key, in pair);
            }
            pair.Stamp = stepIndex;
        }
        freshContacts.Clear();
        freshPoints.Clear();
        foreach (var (key, pair) in contactPairs)
        {
            if (stepIndex - pair.Stamp < GraceSteps)
                continue;
            QueueExit(ReportKind.CollisionExit, pair.A, pair.B, pair.BodyA, pair.BodyB);
            contactPairs.Remove(key);
        }
    }

    /// <summary>Called by the contact filter while stepping for each solid contact of a pair not yet in contact.</summary>
    public void CaptureContact(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal)
    {
        long key = PairKey(a, b, out bool swapped);
        if (contactPairs.ContainsKey(key))
            return;
        ref var velocity = ref CollectionsMarshal.GetValueRefOrAddDefault(freshContacts, key, out bool exists);
        if (!exists)
        {
            Vec3 va = shapeA.RigidBody is { } ba ? (Vec3)ba.Velocity : Vec3.Zero;
            Vec3 vb = shapeB.RigidBody is { } bb ? (Vec3)bb.Velocity : Vec3.Zero;
            velocity = swapped ? vb - va : va - vb;
        }
        ulong idA = shapeA.ShapeId, idB = shapeB.ShapeId;
        freshPoints.Add(new FreshPoint
        {
            Pair = key,
            Shape1 = Math.Min(idA, idB),
            Shape2 = Math.Max(idA, idB),
            Order = freshPoints.Count,
            Record = swapped
                ? new ContactRecord { PointA = pointB, PointB = pointA, Normal = -(Vec3)normal }
                : new ContactRecord { PointA = pointA, PointB = pointB, Normal = normal },
        });
    }

    /// <summary>
    /// Ends trigger overlaps that were not seen for <see cref="GraceSteps"/> steps. Jitter2 stops testing pairs whose bodies all sleep, so
    /// such an overlap is kept until one side wakes up.
    /// </summary>
    public void SweepTriggers(int stepIndex)
    {
        foreach (var (key, pair) in triggerPairs)
        {
            if (!(IsAwake(pair.A) || IsAwake(pair.B)))
            {
                // Both sides sleep, so Jitter2 does not test the pair: the overlap holds, and counts as seen.
                CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key).Stamp = stepIndex;
                continue;
            }
            if (stepIndex - pair.Stamp < GraceSteps)
                continue;
            QueueExit(ReportKind.TriggerExit, pair.A, pair.B, pair.BodyA, pair.BodyB);
            triggerPairs.Remove(key);
        }
    }

    private static bool IsAwake(Collider c)
    {
        var b = c.Body?.Body ?? c.Holder;
        return b is not null && b.IsActive;
    }

    /// <summary>Ends every contact and overlap of a collider that leaves the simulation.</summary>
    public void ReleasePairs(Collider c)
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

    private void QueueExit(ReportKind kind, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB) =>
        reports.Add(new Report { Kind = kind, A = a, B = b, BodyA = bodyA, BodyB = bodyB, ContactStart = reportContacts.Count });

    private void QueueCollisionEnter(long key, in Pair pair)
    {
        int start = reportContacts.Count;
        freshContacts.TryGetValue(key, out var velocity);
        // The points of shape pairs that hold a contact now, at most four, in the order of the shapes' ids: continuous
        // collision tests candidates (and passes them through the filter) in the order the broad phase lists them, and
        // keeps only the earliest hit, so neither that order nor a candidate it dropped may show in the report.
        for (int i = 0; i < freshPoints.Count; i++)
        {
            var p = freshPoints[i];
            if (p.Pair == key && world.GetArbiter(p.Shape1, p.Shape2, out _))
                enterPoints.Add(p);
        }
        enterPoints.Sort(ByShapes);
        for (int k = 0; k < enterPoints.Count && k < 4; k++)
            reportContacts.Add(enterPoints[k].Record);
        enterPoints.Clear();
        reports.Add(new Report
        {
            Kind = ReportKind.CollisionEnter,
            A = pair.A,
            B = pair.B,
            BodyA = pair.BodyA,
            BodyB = pair.BodyB,
            VelocityAOverB = velocity,
            ContactStart = start,
            ContactCount = reportContacts.Count - start,
        });
    }

    private void DeliverTrigger(Collider self, Rigidbody? selfBody, Collider other, bool enter)
    {
        var o = self.SceneObject;
        InvokeTrigger(o, other, enter);
        if (selfBody is not null && !ReferenceEquals(selfBody.SceneObject, o))
            InvokeTrigger(selfBody.SceneObject, other, enter);
    }

    private void InvokeTrigger(SceneObject o, Collider other, bool enter)
    {
        if (o.IsDestroyed)
            return;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            var component = o.GetComponentAt(i);
            if (component is not ITriggerListener listener || !IsListening(component))
                continue;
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
        if (ReferenceEquals(bodyObject, o))
            bodyObject = null;
        if (!HasCollisionListener(o) && (bodyObject is null || !HasCollisionListener(bodyObject)))
            return;

        var points = r.ContactCount == 0 ? [] : new ContactPoint[r.ContactCount];
        for (int k = 0; k < r.ContactCount; k++)
        {
            var c = reportContacts[r.ContactStart + k];
            var normal = sideA ? -c.Normal : c.Normal;
            float separation = Vec3.Dot(c.PointB - c.PointA, c.Normal);
            points[k] = new ContactPoint((c.PointA + c.PointB) * 0.5f, normal, separation, self, other);
        }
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

    private static bool IsListening(Component c) => c.IsActiveAndEnabled && !c.IsDestroyed;
}
