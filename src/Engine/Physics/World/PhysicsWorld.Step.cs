namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> moving = new();
    private int stepIndex;
    private long lastStepTicks;

    /// <summary>
    /// When true, every <see cref="Simulate"/> takes its own time (<see cref="LastStepTime"/>); inspection tools switch
    /// it on while they show it. Off by default.
    /// </summary>
    public bool MeasureSteps { get; set; }

    /// <summary>How long the last <see cref="Simulate"/> took while <see cref="MeasureSteps"/> was on (zero before that).</summary>
    public TimeSpan LastStepTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, lastStepTicks);

    /// <summary>
    /// Takes transforms edited by code into the bodies (a teleport; the velocity is kept) and static colliders, and
    /// applies pending collider, body and joint changes. The frame loop calls it before every fixed-step pass.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed)
            return;
        bool registered = dirty;
        Flush();
        // Casting many rays in a row is common; when no transform or mesh changed since the last pass, there is
        // nothing to take in.
        long transformEdits = Transform.EditCount, meshEdits = Rendering.Mesh.EditCount;
        if (!registered && transformEdits == syncedTransformEdits && meshEdits == syncedMeshEdits)
            return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.TransformEdited)
                rb.PullTransform();
            if (rb.NeedsColliderChecks)
                CheckAttachedColliders(rb);
        }
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            if (c.TransformEdited || c.SourceChanged)
                SyncStatic(c);
        }
        Flush();
        syncedTransformEdits = transformEdits;
        syncedMeshEdits = meshEdits;
    }

    // The edit counts of transforms and meshes as of the last full pass of SyncTransforms.
    private long syncedTransformEdits = -1, syncedMeshEdits = -1;

    /// <summary>
    /// Advances the simulation by <paramref name="dt"/> seconds (single-threaded), writes the poses of moving bodies to
    /// their transforms and gathers the collision and trigger reports for <see cref="DeliverReports"/>.
    /// </summary>
    public void Simulate(float dt)
    {
        if (disposed || !(dt > 0f) || !float.IsFinite(dt))
            return;
        long start = MeasureSteps ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Flush();
        if (dt != StepSeconds)
            SetStepSeconds(dt);
        for (int i = 0; i < moving.Count; i++)
            moving[i].BeginMove(dt);

        stepIndex++;
        ReachStaticMeshes();
        world.Step(dt, false);

        for (int i = 0; i < moving.Count; i++)
            moving[i].EndMove();
        moving.Clear();
        for (int i = 0; i < joints.Count; i++)
            joints[i].Project();
        WriteBack();
        contactReports.ScanContacts(stepIndex);
        contactReports.SweepTriggers(stepIndex);
        if (MeasureSteps)
            lastStepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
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
            int d = bodies[i].MeasureDepth();
            if (i > 0 && bodies[i - 1].Depth > d)
                sorted = false;
        }
        if (!sorted)
            SortByDepth();
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].WriteBack();
    }

    private void SortByDepth()
    {
        // Insertion sort: stable, and the list is nearly sorted from the previous step.
        for (int i = 1; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > rb.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = rb;
        }
    }

    /// <summary>Looks for changes of child colliders' local poses and scales, and for edited meshes.</summary>
    private void CheckAttachedColliders(Rigidbody rb)
    {
        var t = rb.Transform;
        for (int i = 0; i < rb.ColliderCount; i++)
        {
            var c = rb.ColliderAt(i);
            if (c.SourceChanged)
            {
                MarkBodyChanged(rb);
                return;
            }
            var ct = c.Transform;
            if (!c.TransformEdited)
                continue;
            if (ReferenceEquals(ct, t))
            {
                c.MarkSynced();
                continue;
            }
            var inverse = Quat.Inverse(Rotations.NormalizeSafe(t.Rotation));
            var relPosition = Vec3.Transform(ct.Position - t.Position, inverse);
            var relRotation = Quat.Normalize(inverse * Rotations.NormalizeSafe(ct.Rotation));
            if (Vec3.DistanceSquared(relPosition, c.RelativePosition) > 1e-10f
                || MathF.Abs(Quat.Dot(relRotation, c.RelativeRotation)) < 1f - 1e-7f
                || ct.LossyScale != c.BuiltScale)
            {
                MarkBodyChanged(rb);
                return;
            }
            c.MarkSynced();
        }
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        if (t.LossyScale != c.BuiltScale || c.SourceChanged)
        {
            MarkColliderChanged(c);
            return;
        }
        var position = t.Position;
        var rotation = t.Rotation;
        c.MarkSynced();
        if (!Rigidbody.Finite(position) || !Rigidbody.Finite(rotation))
        {
            Log.Error($"{c.GetType().Name} on '{PathOf(c.SceneObject)}': the transform pose {position} {rotation} is not finite; the collider keeps its last pose.");
            return;
        }
        var h = c.Holder!;
        rotation = Rotations.NormalizeSafe(rotation);
        if ((Quat)h.Data.Orientation == rotation && (Vec3)h.Data.Position == position)
            return;
        // One pose setter moves the holder's shapes in the broad phase; the orientation goes in beside it.
        h.Data.Orientation = rotation;
        h.Position = position;
        RestStaticProxies(h);
        if (c is MeshCollider mesh)
            StaticMeshMoved(mesh);
    }
}
