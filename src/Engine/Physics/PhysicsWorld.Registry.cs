/*
 * Keeps the Jitter2 world in line with the engine's bodies, colliders and joints, mostly through
 * queued changes. Registering or marking an object puts it in a pending list and sets a shared
 * dirty flag; Flush later drains colliders, then bodies, then joints. That order matters because
 * resolving a collider marks its body, and rebuilding a body marks its joints when its centre of
 * mass moves. A collider belongs either to the nearest live body at or above it, or to a static
 * holder body of its own. Removal acts at once, and queued leftovers are filtered out when Flush
 * reaches them.
 */
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// WriteBack needs parents before children here and re-sorts by depth when an appended or
    /// reparented body breaks that order.
    /// </summary>
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Joint> joints = new();
    /// <summary>
    /// Each pending list has a scratch twin. Flush swaps the two before draining, so marks made
    /// meanwhile land in the other list and the one being walked does not change.
    /// </summary>
    private List<Collider> pendingColliders = new();
    private List<Rigidbody> pendingBodies = new();
    private List<Joint> pendingJoints = new();
    private List<Collider> colliderScratch = new();
    private List<Rigidbody> bodyScratch = new();
    private List<Joint> jointScratch = new();
    private readonly List<Collider> subtreeColliders = new();
    private bool dirty;
    /// <summary>
    /// Turns a Flush called from within a running Flush into a no-op; the outer loop picks up
    /// whatever was marked.
    /// </summary>
    private bool flushing;

    /// <summary>
    /// Creates the Jitter2 body at once, so that FindBody and joints can see it, but leaves shapes,
    /// mass and centre of mass to Rebuild at the next Flush.
    /// </summary>
    internal void AddBody(Rigidbody rb)
    {
        var b = world.CreateRigidBody();
        rb.body = b;
        // With a zero centre, body position and transform position coincide until Rebuild computes
        // the real offset.
        rb.centerOfMass = Vec3.Zero;
        rb.ConfigureBody(b);
        var t = rb.Transform;
        if (Rigidbody.Finite(t.Position) && Rigidbody.Finite(t.Rotation))
        {
            b.Orientation = Rotations.NormalizeSafe(t.Rotation);
            b.Position = t.Position;
        }
        else
        {
            Log.Error($"Rigidbody on '{PathOf(rb.SceneObject)}': the transform pose {t.Position} {t.Rotation} is not finite; the body starts at the world origin.");
        }
        // Recording the version stops SyncTransforms from treating the starting pose as an edit
        // made by code.
        rb.syncedVersion = t.Version;
        bodies.Add(rb);
        MarkBodyChanged(rb);

        // Colliders below may belong to this body now; they are sorted out when the changes are applied.
        subtreeColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(subtreeColliders);
        for (int i = 0; i < subtreeColliders.Count; i++)
            if (subtreeColliders[i].IsActiveAndEnabled)
                MarkColliderChanged(subtreeColliders[i]);
        subtreeColliders.Clear();
        // Joints on this object or connected to this body may have been built without it, so they
        // are queued again.
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (ReferenceEquals(j.SceneObject, rb.SceneObject) || ReferenceEquals(j.ConnectedBodyField, rb))
                MarkJointChanged(j);
        }
    }

    /// <summary>
    /// Detaches everything before the Jitter2 body goes. Colliders and joints that are still
    /// enabled are queued again, so the next Flush can move a collider to an ancestor's body or to
    /// a static holder. A second call finds no body and returns.
    /// </summary>
    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null)
            return;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            ReleasePairs(c);
            c.RemoveShapes(this);
            c.body = null;
            // The shapes are already gone, so Resolve must take the plain attach path and not call
            // Detach for this collider.
            c.registered = false;
            if (c.IsActiveAndEnabled)
                MarkColliderChanged(c);
        }
        rb.colliders.Clear();
        // Walking backwards stays correct even if Release takes the joint out of this list.
        for (int i = rb.joints.Count - 1; i >= 0; i--)
        {
            var j = rb.joints[i];
            j.Release();
            if (j.IsActiveAndEnabled)
                MarkJointChanged(j);
        }
        rb.joints.Clear();
        // A null body makes FindBody pass over this component and makes Flush drop it if it is
        // still queued.
        rb.body = null;
        bodies.Remove(rb);
        if (!disposed && b.IsValid)
            world.Remove(b);
    }

    internal void AddCollider(Collider c)
    {
        c.registered = false;
        c.body = null;
        MarkColliderChanged(c);
    }

    /// <summary>
    /// Pairs are released first, while the collider still has its body. An entry left in the
    /// pending list is harmless, because Flush skips inactive, destroyed or foreign colliders.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        ReleasePairs(c);
        if (c.registered)
            Detach(c);
        c.registered = false;
        c.body = null;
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
        // The flag stands for membership in the pending list: a collider marked three times before
        // a flush is resolved once.
        if (c.pendingQueued)
            return;
        c.pendingQueued = true;
        pendingColliders.Add(c);
    }

    /// <summary>Queues a body's shapes, centre of mass, mass and motion type to be rebuilt.</summary>
    internal void MarkBodyChanged(Rigidbody rb)
    {
        dirty = true;
        if (rb.pendingQueued)
            return;
        rb.pendingQueued = true;
        pendingBodies.Add(rb);
    }

    /// <summary>Queues a joint's constraints to be rebuilt.</summary>
    internal void MarkJointChanged(Joint j)
    {
        dirty = true;
        if (j.pendingQueued)
            return;
        j.pendingQueued = true;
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
            // Marks made during a pass set dirty again. A changed collider marks its body, which
            // is rebuilt in the same pass; the second pass then finds empty lists and the loop
            // ends.
            while (dirty)
            {
                // Cleared before draining, not after, or marks made during the pass would be lost.
                dirty = false;
                (pendingColliders, colliderScratch) = (colliderScratch, pendingColliders);
                for (int i = 0; i < colliderScratch.Count; i++)
                {
                    var c = colliderScratch[i];
                    // Reset before the work, so that the collider can be queued again while it is
                    // being resolved.
                    c.pendingQueued = false;
                    if (c.IsActiveAndEnabled && !c.IsDestroyed && ReferenceEquals(c.world, this))
                        Resolve(c);
                }
                colliderScratch.Clear();

                (pendingBodies, bodyScratch) = (bodyScratch, pendingBodies);
                for (int i = 0; i < bodyScratch.Count; i++)
                {
                    var rb = bodyScratch[i];
                    rb.pendingQueued = false;
                    // A body removed after it was marked has no Jitter2 body left to rebuild.
                    if (rb.body is not null)
                        Rebuild(rb);
                }
                bodyScratch.Clear();

                (pendingJoints, jointScratch) = (jointScratch, pendingJoints);
                for (int i = 0; i < jointScratch.Count; i++)
                {
                    var j = jointScratch[i];
                    j.pendingQueued = false;
                    if (j.IsActiveAndEnabled && !j.IsDestroyed)
                        j.Rebuild(this);
                }
                jointScratch.Clear();
            }
            OptimizeTreeAfterBatch();
        }
        finally
        {
            // Reset even when a rebuild throws; left true, it would block every later Flush.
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
            // A disabled or unregistered body does not stop the walk, so the collider falls to the
            // next live ancestor.
            if (rb is not null && rb.IsActiveAndEnabled && rb.body is not null)
                return rb;
        }
        return null;
    }

    /// <summary>
    /// Settles who owns the collider. An unchanged owner only needs new shapes; a changed one means
    /// detaching first, then joining the new body or getting a static holder.
    /// </summary>
    private void Resolve(Collider c)
    {
        var owner = FindBody(c);
        if (c.registered && ReferenceEquals(owner, c.body))
        {
            if (owner is not null)
                MarkBodyChanged(owner);
            else
                RebuildStatic(c);
            return;
        }
        if (c.registered)
            Detach(c);
        c.registered = true;
        c.body = owner;
        if (owner is not null)
        {
            owner.colliders.Add(c);
            MarkBodyChanged(owner);
            return;
        }
        var holder = world.CreateRigidBody();
        holder.Tag = c;
        holder.MotionType = MotionType.Static;
        c.holder = holder;
        staticColliders.Add(c);
        RebuildStatic(c);
    }

    /// <summary>Takes a collider off its body or static holder.</summary>
    private void Detach(Collider c)
    {
        // Relies on c.body still naming the old owner, so callers overwrite that field only
        // afterwards.
        c.RemoveShapes(this);
        if (c.body is not null)
        {
            c.body.colliders.Remove(c);
            // The old owner lost a shape, so its mass and centre must be worked out again.
            if (c.body.body is not null)
                MarkBodyChanged(c.body);
        }
        else if (c.holder is not null)
        {
            if (!disposed && c.holder.IsValid)
                world.Remove(c.holder);
            c.holder = null;
            staticColliders.Remove(c);
        }
    }

    /// <summary>Places a static collider's holder body at the object's pose and (re)builds its shapes there.</summary>
    private void RebuildStatic(Collider c)
    {
        var h = c.holder;
        if (h is null)
            return;
        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!Rigidbody.Finite(position) || !Rigidbody.Finite(rotation))
        {
            Log.Error($"{c.GetType().Name} on '{PathOf(c.SceneObject)}': the transform pose {position} {rotation} is not finite; the collider keeps its last pose.");
            // Recorded for a bad pose too, so that SyncTransforms does not see the same version as
            // a new edit each time.
            c.syncedVersion = t.Version;
            return;
        }
        rotation = Rotations.NormalizeSafe(rotation);
        // Scale is baked into the shapes while the holder carries position and rotation.
        // SyncStatic compares this value to tell a cheap move from a full rebuild.
        c.builtScale = t.LossyScale;
        c.relativePosition = Vec3.Zero;
        c.relativeRotation = Quat.Identity;
        c.BuildShapes(this, h, new ShapePose(Vec3.Zero, Quat.Identity, c.builtScale));
        // Setting the pose after the shapes changed also refreshes their bounds in the broad phase.
        h.Orientation = rotation;
        h.Position = position;
        RestStaticProxies(h);
        c.syncedVersion = t.Version;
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

    /// <summary>Rebuilds a body's shapes around its centre of mass, then its motion type, mass and pose.</summary>
    private void Rebuild(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.Transform;
        var bodyPosition = t.Position;
        var bodyRotation = t.Rotation;
        if (!Rigidbody.Finite(bodyPosition) || !Rigidbody.Finite(bodyRotation))
        {
            // Falls back to the simulated pose. The body sits at its centre of mass, so the old
            // offset is taken off: body at y = 5 with centre y = 1, unrotated, gives 4. This must
            // run before centerOfMass is overwritten.
            bodyRotation = b.Orientation;
            bodyPosition = (Vec3)b.Position - Vec3.Transform(rb.centerOfMass, bodyRotation);
        }
        bodyRotation = Rotations.NormalizeSafe(bodyRotation);
        var inverse = Quat.Inverse(bodyRotation);
        bool dynamic = !rb.IsKinematic;

        var weighted = Vec3.Zero;
        float total = 0f;
        // Worked out afresh: child colliders can move on their own and meshes can be edited, so
        // either makes SyncTransforms check this body's colliders.
        rb.needsColliderChecks = false;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            var ct = c.Transform;
            if (ReferenceEquals(ct, t))
            {
                c.relativePosition = Vec3.Zero;
                c.relativeRotation = Quat.Identity;
            }
            else
            {
                // World offset turned into the body's frame: an unrotated body at x = 10 with a
                // child at x = 12 gives x = 2.
                c.relativePosition = Vec3.Transform(ct.Position - bodyPosition, inverse);
                c.relativeRotation = Quat.Normalize(inverse * Rotations.NormalizeSafe(ct.Rotation));
                rb.needsColliderChecks = true;
            }
            if (c is MeshCollider)
                rb.needsColliderChecks = true;
            c.builtScale = ct.LossyScale;
            c.syncedVersion = ct.Version;
            // Left out of the centre of mass, but only after its pose, scale and version were
            // recorded, so CheckAttachedColliders does not mark the body again for it.
            if (dynamic && !c.AllowedOnDynamicBody)
                continue;
            float m = c.MassVolume(c.builtScale);
            // Volume-weighted average of collider centres: volumes 1 and 3 at x = 0 and x = 4 sum
            // to 12 over 4, a centre at x = 3.
            weighted += (c.relativePosition + Vec3.Transform(c.ScaledCenter(c.builtScale), c.relativeRotation)) * m;
            total += m;
        }
        var com = total > 0f ? weighted / total : Vec3.Zero;
        bool comMoved = com != rb.centerOfMass;
        rb.centerOfMass = com;

        // A second loop is needed because shapes are placed relative to the centre of mass, known
        // only once all colliders are summed.
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (dynamic && !c.AllowedOnDynamicBody)
            {
                c.RemoveShapes(this);
                // The flag keeps later rebuilds from logging the same collider again.
                if (c.reportedUnsupported)
                    continue;
                c.reportedUnsupported = true;
                Log.Error($"{c.GetType().Name} on '{PathOf(c.SceneObject)}': a dynamic body cannot carry a triangle mesh; make the body kinematic or use box, sphere or capsule colliders. The mesh is left out.");
                continue;
            }
            c.BuildShapes(this, b, new ShapePose(c.relativePosition - com, c.relativeRotation, c.builtScale));
        }

        var motion = dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        if (b.MotionType != motion)
            b.MotionType = motion;
        // Comes after the shapes are built, because Jitter2 derives the inertia from them.
        if (dynamic)
            b.SetMassInertia(rb.Mass);
        b.Orientation = bodyRotation;
        // Jitter2 positions a body by its centre of mass, so the offset is added here; WriteBack
        // subtracts it again.
        b.Position = bodyPosition + Vec3.Transform(com, bodyRotation);
        rb.syncedVersion = t.Version;
        rb.builtScale = t.LossyScale;
        // Joint constraints are tied to the body's origin, which has just shifted. Flush drains
        // joints after bodies, so they are rebuilt in the same pass.
        if (comMoved)
            for (int i = 0; i < rb.joints.Count; i++)
                MarkJointChanged(rb.joints[i]);
    }
}
