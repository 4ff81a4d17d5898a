using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Joint> joints = new();
    private readonly RebuildQueue<Collider> pendingColliders = new();
    private readonly RebuildQueue<Rigidbody> pendingBodies = new();
    private readonly RebuildQueue<Joint> pendingJoints = new();
    private readonly List<Collider> subtreeColliders = new();
    private bool dirty;
    private bool flushing;

    internal void AddBody(Rigidbody rb)
    {
        rb.AttachBody(world.CreateRigidBody(), this);
        bodies.Add(rb);
        MarkBodyChanged(rb);

        // Colliders below may belong to this body now; they are sorted out when the changes are applied.
        subtreeColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(subtreeColliders);
        for (int i = 0; i < subtreeColliders.Count; i++)
            if (subtreeColliders[i].IsActiveAndEnabled)
                MarkColliderChanged(subtreeColliders[i]);
        subtreeColliders.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.SceneObject, rb.SceneObject) || ReferenceEquals(j.ConnectedBodyField, rb))
                MarkJointChanged(j);
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b is null)
            return;
        ReleaseReach(rb);
        for (int i = 0; i < rb.ColliderCount; i++)
        {
            var c = rb.ColliderAt(i);
            contactReports.ReleasePairs(c);
            c.RemoveShapes(this);
            c.ForgetOwner();
            if (c.IsActiveAndEnabled)
                MarkColliderChanged(c);
        }
        // A released joint takes itself off both its bodies.
        for (int i = rb.JointCount - 1; i >= 0; i--)
        {
            var j = rb.JointAt(i);
            j.Release();
            if (j.IsActiveAndEnabled)
                MarkJointChanged(j);
        }
        rb.ReleaseBody();
        bodies.Remove(rb);
        if (!disposed && b.IsValid)
            world.Remove(b);
    }

    internal void AddCollider(Collider c)
    {
        c.ForgetOwner();
        MarkColliderChanged(c);
    }

    internal void RemoveCollider(Collider c)
    {
        contactReports.ReleasePairs(c);
        if (c.Registered)
            Detach(c);
        c.ForgetOwner();
    }

    internal void AddJoint(Joint j)
    {
        joints.Add(j);
        MarkJointChanged(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Release();
        joints.Remove(j);
    }

    /// <summary>Queues a collider to be (re)attached and its shapes rebuilt before the next step or query.</summary>
    internal void MarkColliderChanged(Collider c)
    {
        dirty = true;
        pendingColliders.Add(c);
    }

    /// <summary>Queues a body's shapes, centre of mass, mass and motion type to be rebuilt.</summary>
    internal void MarkBodyChanged(Rigidbody rb)
    {
        dirty = true;
        pendingBodies.Add(rb);
    }

    /// <summary>Queues a joint's constraints to be rebuilt.</summary>
    internal void MarkJointChanged(Joint j)
    {
        dirty = true;
        pendingJoints.Add(j);
    }

    /// <summary>Applies every queued change: collider owners, body shapes and mass, joint constraints.</summary>
    internal void Flush()
    {
        if (!dirty || flushing || disposed)
            return;
        flushing = true;
        try
        {
            while (dirty)
            {
                dirty = false;
                int count = pendingColliders.BeginBatch();
                for (int i = 0; i < count; i++)
                {
                    var c = pendingColliders.Take(i);
                    if (c.IsActiveAndEnabled && !c.IsDestroyed && ReferenceEquals(c.World, this))
                        Resolve(c);
                    context.ReportBusy();
                }
                pendingColliders.EndBatch();

                count = pendingBodies.BeginBatch();
                for (int i = 0; i < count; i++)
                {
                    var rb = pendingBodies.Take(i);
                    if (rb.Body is not null)
                        rb.RebuildShapes(this);
                }
                pendingBodies.EndBatch();

                count = pendingJoints.BeginBatch();
                for (int i = 0; i < count; i++)
                {
                    var j = pendingJoints.Take(i);
                    if (j.IsActiveAndEnabled && !j.IsDestroyed)
                        j.Rebuild(this);
                }
                pendingJoints.EndBatch();
            }
            if (pairsStale || layerMoves.Count > 0)
                ApplyLayerChanges();
        }
        finally
        {
            flushing = false;
        }
    }

    internal RigidBody NullBody => world.NullBody;

    internal Jitter2.World JitterWorld => world;

    /// <summary>The nearest live body on the collider's object or an ancestor.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled && rb.Body is not null)
                return rb;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        var owner = FindBody(c);
        if (c.Registered && ReferenceEquals(owner, c.Body))
        {
            if (owner is not null)
                MarkBodyChanged(owner);
            else
                RebuildStatic(c);
            return;
        }
        if (c.Registered)
            Detach(c);
        c.RegisterWith(owner);
        if (owner is not null)
        {
            owner.AttachCollider(c);
            MarkBodyChanged(owner);
            return;
        }
        var holder = world.CreateRigidBody();
        holder.Tag = c;
        holder.MotionType = MotionType.Static;
        BodyLists.ReserveStatic(holder);
        c.HoldStatically(holder);
        staticColliders.Add(c);
        RebuildStatic(c);
    }

    /// <summary>Takes a collider off its body or static holder.</summary>
    private void Detach(Collider c)
    {
        c.RemoveShapes(this);
        if (c.Body is { } owner)
        {
            owner.DetachCollider(c);
            if (owner.Body is not null)
                MarkBodyChanged(owner);
        }
        else if (c.Holder is { } holder)
        {
            if (!disposed && holder.IsValid)
                world.Remove(holder);
            c.ReleaseHolder();
            staticColliders.Remove(c);
        }
    }

    /// <summary>Places a static collider's holder body at the object's pose and (re)builds its shapes there.</summary>
    private void RebuildStatic(Collider c)
    {
        var h = c.Holder;
        if (h is null)
            return;
        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!Rigidbody.Finite(position) || !Rigidbody.Finite(rotation))
        {
            Log.Error($"{c.GetType().Name} on '{PathOf(c.SceneObject)}': the transform pose {position} {rotation} is not finite; the collider keeps its last pose.");
            c.MarkSynced();
            return;
        }
        rotation = Rotations.NormalizeSafe(rotation);
        c.PlaceOnBody(Vec3.Zero, Quat.Identity);
        // A holder without shapes yet (a collider going live) is placed first: its shapes then enter the broad phase
        // where they belong, where setting the pose after them would take every one (a road's 10,000 triangles) out
        // of the tree and back in again. Shapes rebuilt in place keep their tree entries, so setting the pose after
        // them refreshes their bounds.
        bool fresh = h.Shapes.Count == 0;
        if (fresh)
        {
            h.Data.Orientation = rotation;
            h.Position = position;
        }
        c.BuildShapes(this, h, new ShapePose(Vec3.Zero, Quat.Identity, c.BuiltScale));
        if (!fresh)
        {
            h.Data.Orientation = rotation;
            h.Position = position;
            if (c is MeshCollider mesh)
                StaticMeshMoved(mesh);
        }
        RestStaticProxies(h);
    }

    /// <summary>
    /// Shapes added to a static body start out tracked for movement like those of a moving body, which costs the broad
    /// phase every step (2,000 road triangles cost more than all of a level's moving bodies). A static body moves only
    /// when its pose is set, which refreshes its bounds there and then.
    /// </summary>
    private void RestStaticProxies(RigidBody holder)
    {
        var tree = world.DynamicTree;
        var shapes = holder.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (tree.IsActive(shapes[i]))
                tree.DeactivateProxy(shapes[i]);
    }
}
