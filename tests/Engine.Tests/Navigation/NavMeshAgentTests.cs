using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

[Collection(AllocationCollection.Name)]
public sealed class NavMeshAgentTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly TestEngine engine = new();

    public NavMeshAgentTests() => NavScenes.Floor(20f, 20f);

    public void Dispose() => engine.Dispose();

    private static NavMeshBuildSettings Settings => new() { AgentRadius = 0.5f, CellSize = 0.1f };

    /// <summary>Runs frames until the agent stands still at the end of its path, or the time is up; returns the frames run.</summary>
    private int WalkUntilArrived(NavMeshAgent agent, int maxFrames = 1500, Action? everyFrame = null)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            engine.Context.RunFrame(Dt);
            everyFrame?.Invoke();
            if (agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance + NavMeshAgent.ArrivalTolerance && agent.Velocity.Length() < 1e-3f)
                return i;
        }
        return maxFrames;
    }

    [Fact]
    public void SetDestination_BehindAWall_WalksAroundItsEndToTheTarget()
    {
        var wall = NavScenes.Box("Wall", new Vec3(-3f, 1f, 0f), new Vec3(14f, 2f, 0.4f));   // x from -10 to 4
        NavScenes.Surface(Settings);
        var agent = NavScenes.Agent(new Vec3(0f, 0f, -5f));
        var target = new Vec3(0f, 0f, 5f);
        float closestToWall = float.PositiveInfinity, farthestX = float.NegativeInfinity;

        agent.SetDestination(target);
        int frames = WalkUntilArrived(agent, everyFrame: () =>
        {
            var p = agent.Transform.Position;
            closestToWall = MathF.Min(closestToWall, NavScenes.PlanDistanceToBox(p, wall));
            farthestX = MathF.Max(farthestX, p.X);
        });

        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        NavAssert.Near(target, agent.Transform.Position, 0.02f);
        Assert.InRange(farthestX, 4.45f, 5.5f);
        Assert.True(closestToWall >= 0.5f - 1e-3f, $"came {closestToWall} from the wall");
        // About 13.5 units at 3.5 per second, with starting and braking: well under six seconds.
        Assert.InRange(frames * Dt, 3.5f, 6f);
        Assert.Equal(0, engine.Context.Log.WarningCount + engine.Context.Log.ErrorCount);
    }

    [Fact]
    public void SetDestination_InsideAClosedRoom_StopsAtTheNearestReachablePointQuietly()
    {
        // A closed room of 4 x 4 around (5, 5); the ground inside is cut off from the agent's.
        NavScenes.Box("North", new Vec3(5f, 1f, 7f), new Vec3(4.4f, 2f, 0.4f));
        NavScenes.Box("South", new Vec3(5f, 1f, 3f), new Vec3(4.4f, 2f, 0.4f));
        NavScenes.Box("East", new Vec3(7f, 1f, 5f), new Vec3(0.4f, 2f, 4.4f));
        NavScenes.Box("West", new Vec3(3f, 1f, 5f), new Vec3(0.4f, 2f, 4.4f));
        NavScenes.Surface(Settings);
        var agent = NavScenes.Agent(new Vec3(5f, 0f, -4f));

        agent.SetDestination(new Vec3(5f, 0f, 5f));
        WalkUntilArrived(agent);
        for (int i = 0; i < 50; i++)
            agent.SetDestination(new Vec3(5f, 0f, 5f));
        engine.Frames(50);

        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        // Just outside the south wall (its outer face at z = 2.8), the agent's radius away from it.
        var p = agent.Transform.Position;
        Assert.Equal(5f, p.X, 1);
        Assert.InRange(p.Z, 2.8f - 0.5f - 0.15f, 2.8f - 0.5f + 1e-3f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.Equal(0, engine.Context.Log.WarningCount + engine.Context.Log.ErrorCount);
    }

    [Fact]
    public void SetDestination_AgentOffEveryMesh_StandsAndWarnsOnce()
    {
        NavScenes.Surface(Settings);
        var agent = NavScenes.Agent(new Vec3(50f, 0f, 50f));

        Assert.False(agent.SetDestination(new Vec3(0f, 0f, 0f)));
        for (int i = 0; i < 30; i++)
        {
            agent.SetDestination(new Vec3(i * 0.1f, 0f, 0f));
            engine.Frames(2);
        }

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vec3(50f, 0f, 50f), agent.Transform.Position);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        Assert.Equal(1, engine.Context.Log.WarningCount);
        Assert.True(engine.Context.Log.Contains(LogLevel.Warning, "NavMeshAgent on 'Agent': not on a navigation mesh"));

        // Put on the mesh, it goes; the same request no longer warns.
        agent.Transform.Position = new Vec3(0f, 0f, -5f);
        WalkUntilArrived(agent);
        NavAssert.Near(new Vec3(2.9f, 0f, 0f), agent.Transform.Position, 0.02f);
        Assert.Equal(1, engine.Context.Log.WarningCount);

        // A warp with no mesh in range changes nothing; one onto the mesh stops the agent there, and it goes on.
        Assert.False(agent.Warp(new Vec3(80f, 0f, 80f)));
        Assert.True(agent.Warp(new Vec3(-4f, 0f, 4f)));
        Assert.Equal(Vec3.Zero, agent.Velocity);
        WalkUntilArrived(agent);
        NavAssert.Near(new Vec3(2.9f, 0f, 0f), agent.Transform.Position, 0.02f);
    }

    [Fact]
    public void UpdatePositionOff_LeavesTheObjectAndFollowsNextPositionSetFromOutside()
    {
        NavScenes.Surface(Settings);
        var agent = NavScenes.Agent(new Vec3(0f, 1f, -5f));
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.UpdateUpAxis = false;
        var turned = Rotations.Euler(10f, 30f, 0f);
        agent.Transform.Rotation = turned;

        agent.SetDestination(new Vec3(0f, 0f, 5f));
        engine.Frames(30);

        Assert.Equal(new Vec3(0f, 1f, -5f), agent.Transform.Position);
        Assert.Equal(turned, agent.Transform.Rotation);
        // The simulated position walked on towards +z on the surface (the object stood 1 above it).
        Assert.InRange(agent.NextPosition.Z, -4.5f, -2f);
        Assert.Equal(0f, agent.NextPosition.Y, 3);
        Assert.Equal(3.5f, agent.DesiredVelocity.Length(), 3);
        Assert.True(agent.DesiredVelocity.Z > 3.49f);

        // The body that really moves the object went elsewhere: the agent carries on from there.
        agent.NextPosition = new Vec3(3f, 1f, 0f);
        NavAssert.Near(new Vec3(3f, 0f, 0f), agent.NextPosition, 1e-4f);
        engine.Frames(1);
        var heading = agent.DesiredVelocity;
        Assert.True(heading.X < -0.5f && heading.Z > 1f, $"heading {heading}");
    }

    [Fact]
    public void UpdateRotation_TurnsTheHeadingAtTheAngularSpeed()
    {
        NavScenes.Surface(Settings);
        var agent = NavScenes.Agent(new Vec3(0f, 0f, 0f));
        agent.AngularSpeed = 90f;
        agent.Acceleration = 100f;

        agent.SetDestination(new Vec3(8f, 0f, 0f));    // to the right: a 90 degree turn from facing +z
        engine.Frames(25);

        Assert.Equal(45f, Rotations.ToEuler(agent.Transform.Rotation).Y, 0);
        engine.Frames(40);
        Assert.Equal(90f, Rotations.ToEuler(agent.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void StoppingDistance_StopsThatFarFromTheEnd()
    {
        NavScenes.Surface(Settings);
        var agent = NavScenes.Agent(new Vec3(0f, 0f, -6f));
        agent.StoppingDistance = 2f;

        agent.SetDestination(new Vec3(0f, 0f, 6f));
        WalkUntilArrived(agent);

        Assert.InRange(agent.Transform.Position.Z, 3.9f, 4.0f + 1e-3f);
        Assert.InRange(agent.RemainingDistance, 2f, 2.1f);
    }

    [Fact]
    public void Update_WalkingSteadily_AllocatesNothing()
    {
        NavScenes.Box("Wall", new Vec3(-3f, 1f, 0f), new Vec3(14f, 2f, 0.4f));
        NavScenes.Surface(Settings);
        var agent = NavScenes.Agent(new Vec3(0f, 0f, -8f), speed: 1f);
        agent.SetDestination(new Vec3(0f, 0f, 8f));
        // Warm past the first use of every path the walk takes (buffers grown, methods compiled).
        engine.Frames(150);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                agent.SetDestination(new Vec3(0f, 0f, 8f + (i % 2) * 0.5f));
                engine.Context.RunFrame(Dt);
            }
        });

        Assert.True(agent.HasPath);
        Assert.Equal(0, allocated);
    }
}
