namespace Engine.Navigation;

public sealed partial class NavMeshAgent
{
    /// <summary>One update of the agent by <paramref name="dt"/> game seconds: plan if asked, steer, move, turn.</summary>
    internal void Step(float dt)
    {
        // An object moved by someone else while the agent moves it: the agent carries on from the new place.
        if (updatePosition && wrotePosition && Transform.Position != writtenPosition)
            Place(Transform.Position - Vec3.UnitY * baseOffset, keepOnPolygon: true);
        FindPlace();
        if (polygon < 0)
        {
            velocity = Vec3.Zero;
            desiredVelocity = Vec3.Zero;
            remainingDistance = 0f;
            if (hasDestination && !warned)
            {
                warned = true;
                Log.Warning($"NavMeshAgent on '{PathName}': not on a navigation mesh, so it cannot go to {destination}; it stands still.");
            }
            return;
        }
        if (needsPlan)
            Replan();
        desiredVelocity = HasPath && !isStopped ? Follow() : Vec3.Zero;
        velocity = MathX.MoveTowards(velocity, desiredVelocity, acceleration * dt);
        // On the last leg the agent never passes its stopping point: the step is cut short and so is the velocity.
        if (HasPath && path.cornerCount <= 2 && velocity != Vec3.Zero)
        {
            float room = MathF.Max(0f, remainingDistance - stoppingDistance);
            float stepLength = velocity.Length() * dt;
            if (stepLength > room)
                velocity *= room / stepLength;
        }
        if (velocity != Vec3.Zero)
            polygon = query!.MoveAlongSurface(polygon, position + velocity * dt, NavMeshQuery.DefaultVerticalRange, out position);
        if (updatePosition)
            WritePosition();
        Orient(dt);
    }

    /// <summary>Finds the agent's mesh again after meshes came or went, and puts an agent that is off every mesh on one.</summary>
    private void FindPlace()
    {
        var w = World();
        w.BakePending();
        if (meshVersion != w.Version)
        {
            meshVersion = w.Version;
            if (mesh is not null && w.QueryOf(mesh) is null)
            {
                mesh = null;
                query = null;
                polygon = -1;
            }
            // Another mesh may now offer a better way.
            needsPlan |= hasDestination;
        }
        // Off the mesh, an agent that moves its object looks for a place where the object is now; one that does not
        // keeps the position it was last given.
        if (polygon < 0)
            Place(updatePosition || !hasPosition ? Transform.Position - Vec3.UnitY * baseOffset : position, keepOnPolygon: false);
    }

    /// <summary>Puts the simulated position at the mesh point nearest to <paramref name="feet"/>, or off the mesh there.</summary>
    private void Place(Vec3 feet, bool keepOnPolygon)
    {
        hasPosition = true;
        if (keepOnPolygon && polygon >= 0 && mesh!.ContainsPlan(polygon, feet.X, feet.Z))
        {
            float y = mesh.HeightAt(polygon, feet.X, feet.Z);
            if (MathF.Abs(y - feet.Y) <= NavMeshQuery.DefaultVerticalRange)
            {
                position = new Vec3(feet.X, y, feet.Z);
                return;
            }
        }
        if (World().Nearest(feet, NavMeshQuery.DefaultHorizontalRange, NavMeshQuery.DefaultVerticalRange, out var hit, out var m, out var q))
        {
            SetOn(m!, q!, hit.Polygon, hit.Position);
            return;
        }
        polygon = -1;
        position = feet;
    }

    private void SetOn(NavMesh m, NavMeshQuery q, int p, Vec3 at)
    {
        if (!ReferenceEquals(m, mesh))
            needsPlan |= hasDestination;
        mesh = m;
        query = q;
        meshVersion = World().Version;
        polygon = p;
        position = at;
        hasPosition = true;
    }

    private void Replan()
    {
        needsPlan = false;
        if (!hasDestination || polygon < 0)
            return;
        query!.Plan(position, polygon, destination, NavMeshQuery.DefaultVerticalRange, path);
        corridorStart = 0;
        pathEnd = path.corners[path.cornerCount - 1];
        steeringTarget = path.cornerCount > 1 ? path.corners[1] : pathEnd;
        remainingDistance = path.Length;
        warned = false;
    }

    /// <summary>Pulls the rest of the path taut from where the agent is and returns the velocity it wants along it.</summary>
    private Vec3 Follow()
    {
        int index = -1;
        for (int i = corridorStart; i < path.polygonCount; i++)
        {
            if (path.polygons[i] == polygon)
            {
                index = i;
                break;
            }
        }
        if (index < 0)
        {
            // Pushed off the corridor: plan again from here.
            Replan();
            index = 0;
        }
        corridorStart = index;
        int portals = Math.Max(0, path.polygonCount - 1 - corridorStart);
        path.cornerCount = query!.StringPull(position, pathEnd, path.portals.AsSpan(corridorStart, portals), path.corners);
        remainingDistance = path.Length;
        steeringTarget = path.cornerCount > 1 ? path.corners[1] : pathEnd;

        if (remainingDistance <= MathF.Max(stoppingDistance, ArrivalTolerance))
            return Vec3.Zero;
        var toward = steeringTarget - position;
        float length = toward.Length();
        if (length < 1e-6f)
            return Vec3.Zero;
        float top = speed;
        if (autoBraking)
            top = MathF.Min(top, MathF.Sqrt(2f * acceleration * MathF.Max(remainingDistance - stoppingDistance, 0f)));
        return toward * (top / length);
    }

    private void WritePosition()
    {
        var t = Transform;
        t.Position = position + Vec3.UnitY * baseOffset;
        writtenPosition = t.Position;
        wrotePosition = true;
    }

    /// <summary>Turns the heading towards the travel (<see cref="UpdateRotation"/>) and rights the object (<see cref="UpdateUpAxis"/>).</summary>
    private void Orient(float dt)
    {
        if (!updateRotation && !updateUpAxis)
            return;
        var t = Transform;
        var rotation = t.Rotation;
        var turned = rotation;
        var flat = new Vec3(velocity.X, 0f, velocity.Z);
        bool moving = flat.LengthSquared() > 1e-8f;
        float maxTurn = angularSpeed * dt;
        if (updateRotation && moving)
        {
            if (updateUpAxis)
            {
                turned = Rotations.RotateTowards(rotation, Rotations.LookRotation(flat, Vec3.UnitY), maxTurn);
            }
            else
            {
                // About the object's own up, keeping whatever tilt it has.
                var up = Rotations.Up(rotation);
                var forward = MathX.ProjectOnPlane(Rotations.Forward(rotation), up);
                var want = MathX.ProjectOnPlane(velocity, up);
                if (forward.LengthSquared() > 1e-8f && want.LengthSquared() > 1e-8f)
                {
                    float angle = Math.Clamp(Rotations.SignedAngle(forward, want, up), -maxTurn, maxTurn);
                    turned = Rotations.AngleAxis(angle, up) * rotation;
                }
            }
        }
        else if (updateUpAxis && Rotations.Up(rotation).Y < 0.99999f)
        {
            var forward = Rotations.Forward(rotation);
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-8f)
                turned = Rotations.LookRotation(forward, Vec3.UnitY);
        }
        if (turned != rotation)
            t.Rotation = turned;
    }
}
