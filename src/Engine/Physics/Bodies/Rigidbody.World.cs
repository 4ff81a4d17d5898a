using Jitter2.Dynamics;

namespace Engine.Physics;

// The body's place in the physics world: the Jitter2 body it owns while live, the colliders and joints attached to
// it, and the rebuild of its shapes, mass and centre of mass when one of those changes. The world asks for each of
// these through the methods here and writes none of this state itself; only the world's rebuild queue sets and clears
// the body's queued mark.
public sealed partial class Rigidbody : IRebuildQueued
{
    private readonly List<Collider> colliders = new(2);
    private readonly List<Joint> joints = new(1);
    private PhysicsWorld? world;
    private RigidBody? body;
    private Vec3 centerOfMass;
    private Vec3 builtScale = Vec3.One;
    // Kept by the world's rebuild queue.
    private bool rebuildQueued;

    /// <summary>
    /// The room (world box) within which this body holds static-mesh triangles in the broad phase, and the count of
    /// static mesh changes when it was taken (−1: none held). Kept by the world.
    /// </summary>
    internal Jitter2.LinearMath.JBoundingBox Reach;

    internal int ReachEpoch = -1;

    /// <summary>The Jitter2 body while live (pending changes may not be applied yet; see <see cref="Ready"/>), else null.</summary>
    internal RigidBody? Body => body;

    /// <summary>Colliders that move with this body, in the order they were attached.</summary>
    internal int ColliderCount => colliders.Count;

    internal Collider ColliderAt(int index) => colliders[index];

    /// <summary>Joints built on this body, on either end.</summary>
    internal int JointCount => joints.Count;

    internal Joint JointAt(int index) => joints[index];

    internal void AttachCollider(Collider c) => colliders.Add(c);

    internal void DetachCollider(Collider c) => colliders.Remove(c);

    internal void LinkJoint(Joint j) => joints.Add(j);

    internal void UnlinkJoint(Joint j) => joints.Remove(j);

    bool IRebuildQueued.RebuildQueued { get => rebuildQueued; set => rebuildQueued = value; }

    /// <summary>True when a joint between this body and <paramref name="other"/> keeps the two from colliding.</summary>
    internal bool IsJointedTo(Rigidbody other)
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].Separates(this, other))
                return true;
        return false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>The Jitter2 body with every pending change applied, or null while the body is not live.</summary>
    internal RigidBody? Ready()
    {
        if (world is null || body is null)
            return null;
        world.Flush();
        return body;
    }

    /// <summary>Takes a freshly made Jitter2 body: the authored settings, the transform's pose (when finite), no shapes yet.</summary>
    internal void AttachBody(RigidBody b, PhysicsWorld physics)
    {
        body = b;
        BodyLists.Reserve(b);
        centerOfMass = Vec3.Zero;
        b.Tag = this;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.EnableCcd = continuousCollisionDetection;
        b.DeactivationThreshold = (sleepThreshold, sleepThreshold);
        ApplyDamping();
        var t = Transform;
        if (Finite(t.Position) && Finite(t.Rotation))
        {
            b.Orientation = Rotations.NormalizeSafe(t.Rotation);
            b.Position = t.Position;
        }
        else
        {
            // The object whose own pose broke the chain (its parent's pose is finite): a ragdoll under it would
            // otherwise give a line for each of its limbs.
            var culprit = t;
            while (culprit.Parent is { } p && !(Finite(p.Position) && Finite(p.Rotation)))
                culprit = p;
            if (!ReferenceEquals(physics.LastBrokenPose, culprit))
            {
                physics.LastBrokenPose = culprit;
                Log.Error(ReferenceEquals(culprit, t)
                    ? $"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': the transform pose {t.Position} {t.Rotation} is not finite; the body, and any under it, starts at the world origin."
                    : $"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': the pose of '{PhysicsWorld.PathOf(culprit.SceneObject)}' above it is not finite; the bodies under it start at the world origin.");
            }
        }
        syncedVersion = t.Version;
    }

    /// <summary>Forgets the Jitter2 body, its colliders and joints (the world took them off first).</summary>
    internal void ReleaseBody()
    {
        colliders.Clear();
        joints.Clear();
        body = null;
    }

    /// <summary>Jitter2 damps a fraction per step; drag per second becomes the fraction for the current fixed step.</summary>
    internal void ApplyDamping()
    {
        if (body is null || world is null)
            return;
        float dt = world.StepSeconds;
        body.Damping = (DampingFraction(drag, dt), DampingFraction(angularDrag, dt));
    }

    private static float DampingFraction(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    /// <summary>
    /// Rebuilds the body's shapes around its centre of mass (from its colliders' poses relative to the object), then
    /// its motion type, mass and pose. Joints on the body are queued for a rebuild when the centre of mass moved.
    /// </summary>
    internal void RebuildShapes(PhysicsWorld physics)
    {
        var b = body!;
        var t = Transform;
        var bodyPosition = t.Position;
        var bodyRotation = t.Rotation;
        if (!Finite(bodyPosition) || !Finite(bodyRotation))
        {
            bodyRotation = b.Orientation;
            bodyPosition = (Vec3)b.Position - Vec3.Transform(centerOfMass, bodyRotation);
        }
        bodyRotation = Rotations.NormalizeSafe(bodyRotation);
        var inverse = Quat.Inverse(bodyRotation);
        bool dynamic = !isKinematic;

        var weighted = Vec3.Zero;
        float total = 0f;
        needsColliderChecks = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var ct = c.Transform;
            if (ReferenceEquals(ct, t))
            {
                c.PlaceOnBody(Vec3.Zero, Quat.Identity);
            }
            else
            {
                c.PlaceOnBody(Vec3.Transform(ct.Position - bodyPosition, inverse), Quat.Normalize(inverse * Rotations.NormalizeSafe(ct.Rotation)));
                needsColliderChecks = true;
            }
            if (c is MeshCollider)
                needsColliderChecks = true;
            if (dynamic && !c.AllowedOnDynamicBody)
                continue;
            float m = c.MassVolume(c.BuiltScale);
            weighted += (c.RelativePosition + Vec3.Transform(c.ScaledCenter(c.BuiltScale), c.RelativeRotation)) * m;
            total += m;
        }
        var com = total > 0f ? weighted / total : Vec3.Zero;
        bool comMoved = com != centerOfMass;
        centerOfMass = com;

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (dynamic && !c.AllowedOnDynamicBody)
            {
                c.RemoveShapes(physics);
                if (c.TryReportUnsupported())
                    Log.Error($"{c.GetType().Name} on '{PhysicsWorld.PathOf(c.SceneObject)}': a dynamic body cannot carry a triangle mesh; make the body kinematic or use box, sphere or capsule colliders. The mesh is left out.");
                continue;
            }
            c.BuildShapes(physics, b, new ShapePose(c.RelativePosition - com, c.RelativeRotation, c.BuiltScale));
        }

        var motion = dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        if (b.MotionType != motion)
            b.MotionType = motion;
        if (dynamic)
            b.SetMassInertia(mass);
        b.Orientation = bodyRotation;
        b.Position = bodyPosition + Vec3.Transform(com, bodyRotation);
        syncedVersion = t.Version;
        builtScale = t.LossyScale;
        if (comMoved)
            for (int i = 0; i < joints.Count; i++)
                physics.MarkJointChanged(joints[i]);
    }

    protected internal override void OnEnableInternal()
    {
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': mass {mass} must be a positive number; using 1.");
            mass = 1f;
        }
        if (!(drag >= 0f) || !float.IsFinite(drag))
            drag = 0f;
        if (!(angularDrag >= 0f) || !float.IsFinite(angularDrag))
            angularDrag = 0.05f;
        if (!(sleepThreshold >= 0f) || !float.IsFinite(sleepThreshold))
            sleepThreshold = 0.05f;
        world = PhysicsWorld.Of(Context);
        world.AddBody(this);
    }

    protected internal override void OnDisableInternal()
    {
        CancelMove();
        world?.RemoveBody(this);
    }
}
