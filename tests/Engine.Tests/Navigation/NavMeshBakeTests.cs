/*
 * Bakes navigation meshes from small scenes of box, capsule and road colliders and checks their
 * shape against sizes worked out by hand. In the geometry tests colliders come first, because
 * NavScenes.Surface bakes at once from what is in the scene at that moment. The mesh is then
 * judged directly, by bounds, area and component count, or through a NavMeshQuery that asks
 * whether there is ground near a point. Two further tests cover refusals: a bake with too many
 * columns, which logs an error and leaves no mesh, and settings that Validate rejects.
 */
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Physics;

namespace Engine.Tests.Navigation;

public sealed class NavMeshBakeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no colliders or log entries carry
    /// over from one bake to the next.
    /// </summary>
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The cell sizes are fixed because the tolerances in the tests rest on them: 0.2 is two cells
    /// of 0.1, and 0.05 is one cell height.
    /// </summary>
    private static NavMeshBuildSettings Settings(float radius = 0.5f, float slope = 45f, float step = 0.4f, float gap = 0.2f) =>
        new() { AgentRadius = radius, MaxSlope = slope, StepHeight = step, MaxGap = gap, CellSize = 0.1f, CellHeight = 0.05f };

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Bake_FlatFloor_KeepsTheRadiusFromTheEdges(float radius)
    {
        // The floor spans x from -5 to 5 and z from -3 to 3, so with radius 0.5 the mesh should
        // reach about 4.5 and 2.5.
        NavScenes.Floor(10f, 6f);

        var mesh = NavScenes.Surface(Settings(radius));

        Assert.Equal(1, mesh.ComponentCount);
        var min = mesh.Bounds.Min;
        var max = mesh.Bounds.Max;
        // Never closer than the radius; at most the radius plus about two cells.
        Assert.InRange(min.X, -5f + radius - 1e-3f, -5f + radius + 0.2f);
        Assert.InRange(max.X, 5f - radius - 0.2f, 5f - radius + 1e-3f);
        Assert.InRange(min.Z, -3f + radius - 1e-3f, -3f + radius + 0.2f);
        Assert.InRange(max.Z, 3f - radius - 0.2f, 3f - radius + 1e-3f);
        Assert.Equal(0f, mesh.Bounds.center.Y, 2);
        // With radius 0.5 the ideal area is 9 x 5 = 45. Losing up to 0.2 at both ends of each axis
        // still leaves 8.6 x 4.6 = 39.56, the lower bound.
        float side = 10f - 2f * radius, across = 6f - 2f * radius;
        Assert.InRange(mesh.PlanArea(), (side - 0.4f) * (across - 0.4f), side * across + 1e-2f);
        // Merged into large rectangles, not one per sampling cell.
        Assert.True(mesh.PolygonCount < 20, $"{mesh.PolygonCount} polygons");
    }

    [Fact]
    public void Bake_WallOnTheFloor_LeavesABandOfTheRadiusAroundIt()
    {
        NavScenes.Floor(12f, 12f);
        // The wall covers x from -3 to 3, leaving 3 units of floor beyond each end for the two
        // sides to join. Its top is only 0.4 wide, less than twice the radius, so no mesh should
        // remain up there.
        var wall = NavScenes.Box("Wall", new Vec3(0f, 1f, 0f), new Vec3(6f, 2f, 0.4f));

        var mesh = NavScenes.Surface(Settings());

        // Distance is measured in plan, so a corner left on top of the wall would count as 0 and
        // fail here too.
        var near = NavScenes.Corners(mesh).MinBy(c => NavScenes.PlanDistanceToBox(c, wall));
        float closest = NavScenes.PlanDistanceToBox(near, wall);
        Assert.True(closest > 0.4f, $"corner {near}");
        Assert.InRange(closest, 0.5f - 1e-3f, 0.5f + 0.25f);
        // Nothing on top of the wall joins the floor, and the floor around it is one piece.
        var query = new NavMeshQuery(mesh);
        Assert.True(query.FindNearestPoint(new Vec3(0f, 0f, -3f), out var south));
        Assert.True(query.FindNearestPoint(new Vec3(0f, 0f, 3f), out var north));
        // Equal components mean the two sides are connected, which two separate nearest points
        // alone would not show.
        Assert.Equal(mesh.GetComponent(south.Polygon), mesh.GetComponent(north.Polygon));
    }

    [Theory]
    [InlineData(30f, 45f, true)]
    [InlineData(40f, 45f, true)]
    [InlineData(50f, 45f, false)]
    [InlineData(30f, 20f, false)]
    public void Bake_Ramp_IsWalkableUpToTheSlopeLimit(float rampDegrees, float maxSlope, bool walkable)
    {
        // A long thin box turned about X: its top face rises along +Z at the given angle.
        NavScenes.Box("Ramp", new Vec3(0f, 0f, 0f), new Vec3(4f, 0.2f, 8f), Rotations.Euler(-rampDegrees, 0f, 0f));

        var mesh = NavScenes.Surface(Settings(radius: 0.3f, slope: maxSlope));

        var query = new NavMeshQuery(mesh);
        // The box is 0.2 thick, so its top lies 0.1 from the centre at right angles to the slope.
        // Measured straight up that is 0.1 / cos: about 0.115 at 30 degrees.
        float topAtMiddle = 0.1f / MathF.Cos(rampDegrees * MathX.Deg2Rad);
        bool found = query.FindNearestPoint(new Vec3(0f, topAtMiddle, 0f), 0.1f, 0.3f, out var hit);
        Assert.Equal(walkable, found);
        // Heights hold to a cell height plus the slope's rise over one cell.
        if (walkable)
            Assert.InRange(hit.Position.Y, topAtMiddle - 0.05f, topAtMiddle + 0.05f + 0.1f * MathF.Tan(rampDegrees * MathX.Deg2Rad));
    }

    [Theory]
    [InlineData(1.0f, false)]   // less head room than the agent's 2 units
    [InlineData(2.6f, true)]
    public void Bake_Overhang_LeavesGroundUnderItOnlyWithHeadRoom(float underside, bool walkable)
    {
        NavScenes.Floor(10f, 10f);
        // The shelf is 0.2 thick, so its centre sits 0.1 above the wanted underside.
        NavScenes.Box("Shelf", new Vec3(0f, underside + 0.1f, 0f), new Vec3(4f, 0.2f, 4f));

        var mesh = NavScenes.Surface(Settings());

        var query = new NavMeshQuery(mesh);
        // The narrow ranges matter: 0.1 in height cannot reach the shelf's top at 1.2 in the low
        // case, and 0.05 in plan cannot reach the open floor 2 units away.
        bool found = query.FindNearestPoint(new Vec3(0f, 0f, 0f), 0.05f, 0.1f, out _);
        Assert.Equal(walkable, found);
    }

    [Theory]
    [InlineData(0.3f, 1)]   // a step no higher than the step height joins the two levels
    [InlineData(0.6f, 2)]
    public void Bake_Step_JoinsLevelsOnlyUpToTheStepHeight(float rise, int pieces)
    {
        // The floors meet edge to edge at z = 0, so only the difference in height can part them.
        NavScenes.Floor(6f, 6f, top: 0f, z: -3f);
        NavScenes.Floor(6f, 6f, top: rise, z: 3f, name: "Upper");

        var mesh = NavScenes.Surface(Settings(step: 0.4f));

        Assert.Equal(pieces, mesh.ComponentCount);
    }

    [Theory]
    [InlineData(0.15f, 0.2f, 1)]   // narrower than the widest gap: bridged
    [InlineData(0.6f, 0.2f, 2)]
    [InlineData(0.15f, 0f, 2)]     // no bridging at all
    public void Bake_GapInTheGround_IsBridgedOnlyUpToTheWidestGap(float width, float maxGap, int pieces)
    {
        // Each floor is moved back by half the width: at 0.15 the facing edges lie at z = -0.075
        // and 0.075.
        NavScenes.Floor(6f, 6f, z: -3f - width / 2f);
        NavScenes.Floor(6f, 6f, z: 3f + width / 2f, name: "Far");

        // The agent radius stays 0.5, so edges that are not bridged draw back from the gap and
        // leave two pieces.
        var mesh = NavScenes.Surface(Settings(gap: maxGap));

        Assert.Equal(pieces, mesh.ComponentCount);
    }

    [Fact]
    public void Bake_HillyMeshRoad_IsOnePieceThatFollowsTheSurface()
    {
        // The steepest slope is 0.8 / 4 = 0.2, about 11 degrees, well inside the 45 degree limit.
        static float Height(float z) => 0.8f * MathF.Sin(z / 4f);
        PhysicsScenes.Road(PhysicsScenes.RoadMesh(40f, 3f, 80, Height));

        var mesh = NavScenes.Surface(Settings(radius: 0.3f));

        Assert.Equal(1, mesh.ComponentCount);
        var query = new NavMeshQuery(mesh);
        var path = new NavMeshPath();
        query.CalculatePath(new Vec3(0f, Height(1f), 1f), new Vec3(0.5f, Height(39f), 39f), path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        for (float z = 2f; z < 38f; z += 1.7f)
        {
            // The query starts 0.3 above the road with a height range of 1 but only 0.05 in plan,
            // so a hole in the mesh cannot be hidden by ground further along.
            Assert.True(query.FindNearestPoint(new Vec3(0.2f, Height(z) + 0.3f, z), 0.05f, 1f, out var hit), $"no ground at z {z}");
            Assert.InRange(hit.Position.Y, Height(z) - 0.05f, Height(z) + 0.12f);
        }
    }

    [Fact]
    public void Bake_TakesOnlyStaticSolidColliders()
    {
        NavScenes.Floor(10f, 10f);
        // A trigger and a body standing on the floor do not carve the mesh; a static pillar does.
        NavScenes.Box("Trigger", new Vec3(-3f, 1f, 0f), new Vec3(1f, 2f, 1f)).IsTrigger = true;
        var crate = NavScenes.Box("Crate", new Vec3(0f, 1f, 0f), new Vec3(1f, 2f, 1f));
        // Even a kinematic body marks the crate as something that may move, so its collider is
        // left out of the bake.
        crate.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var pillar = new SceneObject("Pillar");
        pillar.Transform.Position = new Vec3(3f, 1f, 0f);
        var capsule = pillar.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;

        var mesh = NavScenes.Surface(Settings());

        var query = new NavMeshQuery(mesh);
        Assert.True(query.FindNearestPoint(new Vec3(-3f, 0f, 0f), 0.05f, 0.1f, out _));
        Assert.True(query.FindNearestPoint(new Vec3(0f, 0f, 0f), 0.05f, 0.1f, out _));
        // The pillar's axis is carved away, so the plan range is widened to 2 to reach the rim of
        // the hole.
        Assert.True(query.FindNearestPoint(new Vec3(3f, 0f, 0f), 2f, 0.1f, out var nearPillar));
        float fromAxis = new Vec2(nearPillar.Position.X - 3f, nearPillar.Position.Z).Length();
        // Pillar radius 0.5 plus agent radius 0.5 gives 1; the rest, up to 1.3, allows for whole
        // cells.
        Assert.InRange(fromAxis, 1f - 1e-3f, 1.3f);
    }

    [Fact]
    public void Bake_TooManyColumns_ReportsTheSurfaceAndBakesNothing()
    {
        NavScenes.Floor(100f, 100f);
        // The surface is put together by hand because NavScenes.Surface throws when there is no
        // mesh, which is the result expected here.
        var o = new SceneObject("Navigation");
        var surface = o.AddComponent<NavMeshSurface>();
        var settings = Settings();
        // 100 units at 0.01 make 10,000 cells a side, or 100 million columns.
        settings.CellSize = 0.01f;
        surface.SetBuildSettings(settings);

        Assert.Null(surface.NavMesh);
        Assert.Equal(1, engine.Context.Log.ErrorCount);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "NavMeshSurface on 'Navigation'"));
    }

    [Theory]
    [InlineData(nameof(NavMeshBuildSettings.AgentHeight), 0f)]
    [InlineData(nameof(NavMeshBuildSettings.CellSize), -1f)]
    [InlineData(nameof(NavMeshBuildSettings.MaxSlope), 90f)]
    [InlineData(nameof(NavMeshBuildSettings.AgentRadius), float.NaN)]
    public void Validate_OutOfRange_NamesTheSetting(string name, float value)
    {
        var settings = new NavMeshBuildSettings();
        // The setter has to accept the bad value, since an exception from it would surface here
        // wrapped by reflection; refusing is left to Validate.
        typeof(NavMeshBuildSettings).GetProperty(name)!.SetValue(settings, value);

        // Assert.Throws wants this exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(settings.Validate);
        Assert.Contains(name, e.Message);
    }
}
