namespace Engine.Physics;

// What changes every physics step: the pose taken in from a transform edited by code before the step, a kinematic
// move turned into velocities for the step and landed after it, and the pose written back to the transform. The
// world calls these methods in that order; none of this state is written from outside.
public sealed partial class Rigidbody
{
    private int syncedVersion;
    private bool needsColliderChecks;
    private bool movedThisStep;
    private bool movePending;
    private bool moveHasPosition;
    private bool moveHasRotation;
    private Vec3 movePosition;
    private Quat moveRotation = Quat.Identity;

    /// <summary>True when code moved the transform since the body's pose was last taken in or written back.</summary>
    internal bool TransformEdited => Transform.Version != syncedVersion;

    /// <summary>True when some collider sits on another object or follows a mesh, so its local pose or source may change.</summary>
    internal bool NeedsColliderChecks => needsColliderChecks;

    /// <summary>Number of ancestors of the body's object, as of the last <see cref="MeasureDepth"/>.</summary>
    internal int Depth { get; private set; }

    /// <summary>Counts the ancestors of the body's object (parents are written back before their children).</summary>
    internal int MeasureDepth()
    {
        int d = 0;
        for (var p = Transform.Parent; p is not null; p = p.Parent)
            d++;
        Depth = d;
        return d;
    }

    /// <summary>The transform's pose, taken into the body (a teleport). A non-finite pose is refused and the transform restored.</summary>
    internal void PullTransform()
    {
        if (body is null)
            return;
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!Finite(position) || !Finite(rotation))
        {
            Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': the transform pose {position} {rotation} is not finite; the body keeps its last pose.");
            PushToTransform();
            return;
        }
        rotation = Rotations.NormalizeSafe(rotation);
        var centre = position + Vec3.Transform(centerOfMass, rotation);
        ref var data = ref body.Data;
        // Each pose setter of a Jitter2 body takes its shapes out of the broad phase's tree and back in (with a
        // search for their overlaps each time): the orientation goes in directly and one setter moves the body.
        // A pose set to what the body already has (a steering rotation set again each step) moves nothing.
        if ((Quat)data.Orientation != rotation || (Vec3)data.Position != centre)
        {
            data.Orientation = rotation;
            body.Position = centre;
        }
        syncedVersion = t.Version;
        if (t.LossyScale != builtScale)
            world?.MarkBodyChanged(this);
    }

    /// <summary>Writes the body's pose to the transform and records it as taken in.</summary>
    internal void PushToTransform()
    {
        if (body is null)
            return;
        Quat rotation = body.Orientation;
        Vec3 position = (Vec3)body.Position - Vec3.Transform(centerOfMass, rotation);
        Transform.SetWorldPose(position, rotation);
        syncedVersion = Transform.Version;
    }

    /// <summary>
    /// After a step: writes the body's pose to the transform, unless the body sleeps or is kinematic and did not move
    /// (its transform already holds its pose, or follows a parent that moved). A body whose state went non-finite is
    /// put back at its last written pose, at rest, and logged.
    /// </summary>
    internal void WriteBack()
    {
        ref var data = ref body!.Data;
        if (isKinematic)
        {
            bool moved = movedThisStep || data.Velocity != Jitter2.LinearMath.JVector.Zero || data.AngularVelocity != Jitter2.LinearMath.JVector.Zero;
            movedThisStep = false;
            if (!moved)
                return;
        }
        else if (!data.IsActive)
        {
            return;
        }
        Vec3 position = data.Position;
        Quat rotation = data.Orientation;
        if (!Finite(position) || !Finite(rotation) || !Finite((Vec3)data.Velocity) || !Finite((Vec3)data.AngularVelocity))
        {
            Recover();
            return;
        }
        var t = Transform;
        t.SetWorldPose(position - Vec3.Transform(centerOfMass, rotation), rotation);
        syncedVersion = t.Version;
        if (needsColliderChecks)
            for (int k = 0; k < colliders.Count; k++)
                colliders[k].MarkSynced();
    }

    private void Recover()
    {
        Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': the simulation produced a non-finite pose or velocity; the body is put back at its last pose and stopped.");
        var b = body!;
        var t = Transform;
        Quat rotation = Rotations.NormalizeSafe(t.Rotation);
        b.Velocity = Vec3.Zero;
        b.AngularVelocity = Vec3.Zero;
        b.Orientation = rotation;
        b.Position = t.Position + Vec3.Transform(centerOfMass, rotation);
        syncedVersion = t.Version;
    }

    /// <summary>Before a step: turns a pending kinematic move into the velocities that reach it in <paramref name="dt"/>.</summary>
    internal void BeginMove(float dt)
    {
        if (!movePending || body is null)
            return;
        Quat rotation = body.Orientation;
        if (moveHasPosition)
        {
            var target = movePosition + Vec3.Transform(centerOfMass, moveHasRotation ? moveRotation : rotation);
            body.Velocity = (target - (Vec3)body.Position) / dt;
        }
        if (moveHasRotation)
        {
            var delta = Quat.Normalize(moveRotation * Quat.Inverse(rotation));
            if (delta.W < 0f)
                delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            body.AngularVelocity = sin > 1e-6f ? new Vec3(delta.X, delta.Y, delta.Z) / sin * (angle / dt) : Vec3.Zero;
        }
    }

    /// <summary>After a step: lands a kinematic move exactly on its target and stops the body there.</summary>
    internal bool EndMove()
    {
        if (!movePending || body is null)
            return false;
        movePending = false;
        movedThisStep = true;
        var rotation = moveHasRotation ? moveRotation : (Quat)body.Orientation;
        if (moveHasRotation)
        {
            body.Orientation = rotation;
            body.AngularVelocity = Vec3.Zero;
        }
        if (moveHasPosition)
        {
            body.Position = movePosition + Vec3.Transform(centerOfMass, rotation);
            body.Velocity = Vec3.Zero;
        }
        moveHasPosition = moveHasRotation = false;
        return true;
    }

    internal void CancelMove() => movePending = moveHasPosition = moveHasRotation = false;

    private void QueueMove()
    {
        if (movePending)
            return;
        movePending = true;
        world?.QueueMove(this);
    }
}
