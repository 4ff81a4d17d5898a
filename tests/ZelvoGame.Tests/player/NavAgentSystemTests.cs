/*
 * Runs NavAgentSystem with physics and a navigation surface, and checks how the entity's
 * NavAgentComp, the NavMeshAgent and the Rigidbody share the work: the agent finds the route and
 * its velocity, while the body does the moving and turning. Order matters: ground, then walker,
 * then Host, which makes the walker an entity, and only then can Nav reach the component to set a
 * target. xUnit creates the class anew for each test, so the game field is not shared between
 * tests. Each frame is a step of 0.02 s.
 */
using Engine;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Player;

using Zelvo.Ecs;

public sealed class NavAgentSystemTests : IDisposable
{
    private readonly GameScenes game = new();

    public void Dispose() => game.Dispose();

    private static BoxCollider Box(string name, Vec3 centre, Vec3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A floor of 20 x 20 with its top at y = 0, and the navigation surface over it.</summary>
    private static void Ground(bool wall = false)
    {
        Box("Floor", new Vec3(0f, -0.25f, 0f), new Vec3(20f, 0.5f, 20f));
        // The wall leaves only x from 4 to 10 open, so a route across z = 0 has to round its right
        // end.
        if (wall)
            Box("Wall", new Vec3(-3f, 1f, 0f), new Vec3(14f, 2f, 0.4f));   // x from -10 to 4 across z = 0
        new SceneObject("Navigation").AddComponent<NavMeshSurface>().SetBuildSettings(new NavMeshBuildSettings { CellSize = 0.1f });
    }

    /// <summary>A walking character as a level author builds it: origin at its feet, a capsule body, an agent and the two descriptions.</summary>
    private static (SceneObject walker, NavMeshAgent agent, Rigidbody body) Walker(Vec3 at, bool active = true, float turningSpeed = 10f, bool kinematic = false, float yaw = 0f)
    {
        var o = new SceneObject("Walker");
        // Components added to an inactive object start up on the SetActive below, when the agent
        // reference and the values are filled in.
        o.SetActive(false);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        o.AddComponent<SceneObjectEntity>();
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vec3(0f, 0.9f, 0f);
        var agent = o.AddComponent<NavMeshAgent>();
        o.AddComponent<RigidBodySerialized>();
        var description = o.AddComponent<NavAgentSerialized>();
        description.agent = agent;
        description.turningSpeed = turningSpeed;
        description.stoppingDistance = 0.2f;
        description.active = active;
        o.SetActive(true);
        return (o, agent, body);
    }

    /// <summary>
    /// Returns a reference into the entity's own storage, so assigning to Nav(walker).targetPos
    /// changes the component itself and not a copy. Call it after Host: before that the walker has
    /// not become an entity with this component.
    /// </summary>
    private static ref NavAgentComp Nav(SceneObject walker) =>
        ref walker.GetComponent<SceneObjectEntity>()!.entity.GetComponent<NavAgentComp>();

    [Fact]
    public void AddComponent_CopiesTheAuthoredValuesAndStopsTheAgentMovingItsObject()
    {
        Ground();
        var (walker, agent, _) = Walker(new Vec3(0f, 0f, 0f), turningSpeed: 7f);
        game.Host(new NavAgentSystem());

        ref var nav = ref Nav(walker);
        Assert.Same(agent, nav.agent);
        Assert.Equal(7f, nav.turningSpeed);
        Assert.Equal(0.2f, nav.stoppingDistance);
        Assert.True(nav.active);
        Assert.Equal(Vec3.Zero, nav.targetPos);
        // With these switched on, the agent would write the transform itself and compete with the
        // rigid body for it.
        Assert.False(agent.UpdatePosition);
        Assert.False(agent.UpdateRotation);
        Assert.False(agent.UpdateUpAxis);
    }

    [Fact]
    public void AddComponent_WithoutAnAgent_LogsAndTheSystemSkipsTheEntity()
    {
        Ground();
        var (walker, agent, _) = Walker(new Vec3(0f, 0f, 0f));
        walker.GetComponent<NavAgentSerialized>()!.agent = null;
        // The walker becomes an entity when the host starts, from the description as it is then.
        game.Host(new NavAgentSystem());
        Nav(walker).targetPos = new Vec3(0f, 0f, 5f);

        game.Frames(20);

        // One error over 20 frames: the complaint is made once and not repeated every frame. The
        // NavMeshAgent is still on the walker, so HasPath below shows that nothing steered it.
        Assert.Equal(1, game.Context.Log.ErrorCount);
        Assert.True(game.Context.Log.Contains(LogLevel.Error, "NavAgentSerialized on 'Walker': agent is not set"));
        Assert.False(agent.HasPath);
    }

    /// <summary>
    /// The speeds differ a hundredfold yet expect the same headings: turningSpeed is carried into
    /// the component but does not set the rate.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(1000f)]
    public void FixedUpdate_TurnsTheBodyAtOneHundredDegreesPerSecond_WhateverTheTurningSpeed(float turningSpeed)
    {
        Ground();
        var (walker, _, body) = Walker(new Vec3(0f, 0f, 0f), turningSpeed: turningSpeed);
        game.Host(new NavAgentSystem());
        Nav(walker).targetPos = new Vec3(8f, 0f, 0f);     // straight to the right: a heading of 90 degrees

        game.Frames(10);    // ten steps of 0.02 s
        Assert.Equal(20f, GameScenes.Yaw(body.Rotation), 1);
        game.Frames(50);
        // The first ten steps give 10 × 0.02 × 100 = 20 degrees. All sixty would allow 120, so a
        // yaw of 90 shows that the turn stops at the heading without overshooting.
        Assert.Equal(90f, GameScenes.Yaw(body.Rotation), 1);
    }

    [Fact]
    public void FixedUpdate_TargetWithinOneCentimetre_KeepsTheHeadingButCopiesTheAgentsVelocity()
    {
        Ground();
        var (walker, agent, body) = Walker(new Vec3(0f, 0f, 0f), yaw: 30f);
        game.Host(new NavAgentSystem());
        // Bodies keep what they are given: the physics step is off.
        game.Context.AutoSimulation = false;
        // The offset is √(0.005² + 0.005²) ≈ 0.007, inside the limit of 0.01. It points to 45
        // degrees, so any turn would move the yaw away from 30.
        Nav(walker).targetPos = new Vec3(0.005f, 0f, 0.005f);
        game.Frames(3);

        // With the physics step off, a body velocity equal to this one must have been handed over
        // by the system.
        agent.Velocity = new Vec3(1f, 0f, 0.5f);
        game.Frames(1);

        Assert.Equal(30f, GameScenes.Yaw(body.Rotation), 3);
        Assert.Equal(new Vec3(1f, 0f, 0.5f), body.Velocity);
        Assert.Equal(Vec3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void Update_InactiveAgent_NeitherMovesNorTurnsButFollowsTheBody()
    {
        Ground();
        var (walker, agent, body) = Walker(new Vec3(0f, 0f, -5f), active: false);
        game.Host(new NavAgentSystem());
        Nav(walker).targetPos = new Vec3(5f, 0f, 5f);

        // The target is about 11 units away at a heading of about 27 degrees, so both walking and
        // turning would show within 50 frames.
        game.Frames(50);
        Assert.Equal(0f, GameScenes.Yaw(body.Rotation), 3);
        Assert.Equal(0f, body.Position.X, 2);
        Assert.Equal(-5f, body.Position.Z, 2);
        Assert.False(agent.HasPath);

        // Moving the body by hand shows which way the positions are matched: the agent's simulated
        // position is taken from the body, even while the agent is inactive.
        body.Position = new Vec3(2f, 0f, 1f);
        game.Frames(1);
        Assert.Equal(2f, agent.NextPosition.X, 2);
        Assert.Equal(1f, agent.NextPosition.Z, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walk_BehindAWall_TheBodyGoesAroundItToTheTarget(bool kinematic)
    {
        Ground(wall: true);
        var (walker, agent, body) = Walker(new Vec3(0f, 0f, -5f), kinematic: kinematic);
        game.Host(new NavAgentSystem());
        var target = new Vec3(0f, 0f, 5f);
        Nav(walker).targetPos = target;
        float farthestX = float.NegativeInfinity;

        for (int i = 0; i < 400; i++)
        {
            game.Frames(1);
            farthestX = MathF.Max(farthestX, body.Position.X);
        }

        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        var p = body.Position;
        // 0.2 is the stopping distance set in Walker and 0.05 is slack; height is left out.
        Assert.True(new Vec2(p.X - target.X, p.Z - target.Z).Length() <= 0.2f + 0.05f, $"ended at {p}");
        // The wall ends at x = 4 and the capsule's radius is 0.3, so its centre needs 4.3 to get
        // past. More than 5.5 would be a needless detour.
        Assert.InRange(farthestX, 4.3f, 5.5f);
        // The agent's simulated position is where the body is.
        Assert.Equal(agent.NextPosition.X, p.X, 1);
        Assert.Equal(0, game.Context.Log.ErrorCount + game.Context.Log.WarningCount);
    }

    [Fact]
    public void AuthoredScene_FromAFile_WalksItsCharacterToTheTarget()
    {
        // The id 5 on the NavMeshAgent and the ref 5 in NavAgentSerialized form one link, which
        // fills the agent field on loading, so they must be changed together.
        const string json = """
            {
              "kind": "scene",
              "objects": [
                { "name": "Floor", "position": [0, -0.25, 0], "components": [ { "type": "BoxCollider", "fields": { "size": [12, 0.5, 12] } } ] },
                { "name": "Navigation", "components": [ { "type": "NavMeshSurface", "fields": { "agentRadius": 0.4, "cellSize": 0.1 } } ] },
                {
                  "name": "Walker",
                  "position": [0, 0, -4],
                  "components": [
                    { "type": "SceneObjectEntity" },
                    { "type": "Rigidbody", "fields": { "constraints": "FreezeRotation" } },
                    { "type": "CapsuleCollider", "fields": { "radius": 0.3, "height": 1.8, "center": [0, 0.9, 0] } },
                    { "type": "NavMeshAgent", "id": 5, "fields": { "speed": 2, "acceleration": 20 } },
                    { "type": "RigidBodySerialized" },
                    { "type": "NavAgentSerialized", "fields": { "agent": { "ref": 5 }, "stoppingDistance": 0.1, "active": true } }
                  ]
                }
              ]
            }
            """;
        var objects = ContentReader.Build(ContentReader.Read("test/NavScene", json));
        var walker = objects.Single(o => o.Name == "Walker");
        game.Host(new NavAgentSystem());
        Nav(walker).targetPos = new Vec3(3f, 0f, 3f);

        // From (0, -4) to (3, 3) is √(9 + 49) ≈ 7.6 units, or 3.8 s at speed 2. 300 frames are 6
        // s, which leaves time to speed up, turn and stop.
        game.Frames(300);

        var p = walker.Transform.Position;
        Assert.True(new Vec2(p.X - 3f, p.Z - 3f).Length() <= 0.1f + 0.05f, $"ended at {p}");
        Assert.Equal(2f, walker.GetComponent<NavMeshAgent>()!.Speed);
        Assert.Equal(0, game.Context.Log.ErrorCount + game.Context.Log.WarningCount);
    }
}
