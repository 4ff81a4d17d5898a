namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> moving = new();
    private int stepIndex;

    /// <summary>
    /// Takes transforms edited by code into the bodies (a teleport; the velocity is kept) and static colliders, and
    /// applies pending collider, body and joint changes. The frame loop calls it before every fixed-step pass.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed)
            return;
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.syncedVersion)
                rb.PullTransform();
            if (rb.needsColliderChecks)
                CheckAttachedColliders(rb);
        }
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            if (c.Transform.Version != c.syncedVersion || c.SourceChanged)
                SyncStatic(c);
        }
        Flush();
    }

    /// <summary>
    /// Advances the simulation by <paramref name="dt"/> seconds (single-threaded), writes the poses of moving bodies to
    /// their transforms and gathers the collision and trigger reports for <see cref="DeliverReports"/>.
    /// </summary>
    public void Simulate(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt))
            return;
        Flush();
        if (dt != StepSeconds)
            SetStepSeconds(dt);
        for (int i = 0; i < moving.Count; i++)
            moving[i].BeginMove(dt);

        stepIndex++;
        world.Step(dt, false);

        for (int i = 0; i < moving.Count; i++)
            moving[i].EndMove();
        moving.Clear();
        for (int i = 0; i < joints.Count; i++)
            joints[i].Project();
        WriteBack();
        ScanContacts();
        SweepTriggers();
    }

    internal void QueueMove(Rigidbody rb) => moving.Add(rb);

    private void SetStepSeconds(float dt)
    {
        StepSeconds = dt;
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].ApplyDamping();
        for (int i = 0; i < joints.Count; i++)
            joints[i].UpdateParameters(dt);
    }

    /// <summary>
    /// Writes body poses to transforms, parents before children (a parent's write moves its children's transforms,
    /// so each child is written after it). Sleeping bodies and kinematic bodies that did not move are skipped: their
    /// transforms already hold their pose, or follow a parent that moved.
    /// </summary>
    private void WriteBack()
    {
        bool sorted = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int d = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
                d++;
            rb.depth = d;
            if (i > 0 && bodies[i - 1].depth > d)
                sorted = false;
        }
        if (!sorted)
            SortByDepth();

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            ref var data = ref b.Data;
            if (rb.IsKinematic)
            {
                bool moved = rb.movedThisStep || data.Velocity != Jitter2.LinearMath.JVector.Zero || data.AngularVelocity != Jitter2.LinearMath.JVector.Zero;
                rb.movedThisStep = false;
                if (!moved)
                    continue;
            }
            else if (!data.IsActive)
            {
                continue;
            }
            Vec3 position = data.Position;
            Quat rotation = data.Orientation;
            if (!Rigidbody.Finite(position) || !Rigidbody.Finite(rotation) || !Rigidbody.Finite((Vec3)data.Velocity) || !Rigidbody.Finite((Vec3)data.AngularVelocity))
            {
                Recover(rb);
                continue;
            }
            var t = rb.Transform;
            t.SetWorldPose(position - Vec3.Transform(rb.centerOfMass, rotation), rotation);
            rb.syncedVersion = t.Version;
            if (rb.needsColliderChecks)
                for (int k = 0; k < rb.colliders.Count; k++)
                    rb.colliders[k].syncedVersion = rb.colliders[k].Transform.Version;
        }
    }

    private void SortByDepth()
    {
        // Insertion sort: stable, and the list is nearly sorted from the previous step.
        for (int i = 1; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > rb.depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = rb;
        }
    }

    /// <summary>A body whose state went non-finite is put back at its last written pose, at rest.</summary>
    private static void Recover(Rigidbody rb)
    {
        Log.Error($"Rigidbody on '{PathOf(rb.SceneObject)}': the simulation produced a non-finite pose or velocity; the body is put back at its last pose and stopped.");
        var b = rb.body!;
        var t = rb.Transform;
        Quat rotation = Rotations.NormalizeSafe(t.Rotation);
        b.Velocity = Vec3.Zero;
        b.AngularVelocity = Vec3.Zero;
        b.Orientation = rotation;
        b.Position = t.Position + Vec3.Transform(rb.centerOfMass, rotation);
        rb.syncedVersion = t.Version;
    }

    /// <summary>Looks for changes of child colliders' local poses and scales, and for edited meshes.</summary>
    private void CheckAttachedColliders(Rigidbody rb)
    {
        var t = rb.Transform;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (c.SourceChanged)
            {
                MarkBodyChanged(rb);
                return;
            }
            var ct = c.Transform;
            if (ct.Version == c.syncedVersion)
                continue;
            if (ReferenceEquals(ct, t))
            {
                c.syncedVersion = ct.Version;
                continue;
            }
            var inverse = Quat.Inverse(Rotations.NormalizeSafe(t.Rotation));
            var relPosition = Vec3.Transform(ct.Position - t.Position, inverse);
            var relRotation = Quat.Normalize(inverse * Rotations.NormalizeSafe(ct.Rotation));
            if (Vec3.DistanceSquared(relPosition, c.relativePosition) > 1e-10f
                || MathF.Abs(Quat.Dot(relRotation, c.relativeRotation)) < 1f - 1e-7f
                || ct.LossyScale != c.builtScale)
            {
                MarkBodyChanged(rb);
                return;
            }
            c.syncedVersion = ct.Version;
        }
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        if (t.LossyScale != c.builtScale || c.SourceChanged)
        {
            MarkColliderChanged(c);
            return;
        }
        var position = t.Position;
        var rotation = t.Rotation;
        c.syncedVersion = t.Version;
        if (!Rigidbody.Finite(position) || !Rigidbody.Finite(rotation))
        {
            Log.Error($"{c.GetType().Name} on '{PathOf(c.SceneObject)}': the transform pose {position} {rotation} is not finite; the collider keeps its last pose.");
            return;
        }
        var h = c.holder!;
        h.Orientation = Rotations.NormalizeSafe(rotation);
        h.Position = position;
        RestStaticProxies(h);
    }
}
