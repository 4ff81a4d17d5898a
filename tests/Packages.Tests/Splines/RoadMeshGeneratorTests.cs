using Engine;
using Engine.Physics;
using Splines;
using static Packages.Tests.PackagesKit;

namespace Packages.Tests.Splines;

public sealed class RoadMeshGeneratorTests : IDisposable
{
    private readonly EngineContext context = Context();

    public void Dispose() => context.Dispose();

    private static readonly Vec3[] Straight10 = [Vec3.Zero, new(0, 0, 10)];

    // With 2 segments per quarter round a section has 6·2 + 8 = 20 vertices and 16 segments (three of the 19 gaps
    // join vertices at one place), so each stretch between rings adds 32 triangles; a cap repeats the section's 16
    // distinct corners.
    [Theory]
    [InlineData(10f, 1f, 0f, 11 * 20 + 2 * 16, 10 * 32)]   // 11 rings, no bands
    [InlineData(10f, 1f, 1f, 20 * 20 + 2 * 16, 10 * 32)]   // the 9 inner rings double where the band changes
    [InlineData(3f, 1f, 0.75f, 10 * 20 + 2 * 16, 6 * 32)]  // stations 0, .75, 1, 1.5, 2, 2.25, 3; three of them double
    public void Build_StraightRoad_HasTheExpectedVerticesAndTriangles(float length, float segment, float stripe, int vertices, int tubeTriangles)
    {
        var road = Road([Vec3.Zero, new Vec3(0, 0, length)], g =>
        {
            g.roundSegments = 2;
            g.segmentLength = segment;
            g.stripeLength = stripe;
        });
        var mesh = road.Mesh!;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(vertices, mesh.Colors.Length);
        Assert.Equal(vertices, mesh.Uv.Length);

        // The caps are the triangles lying in the end planes; together they must cover each end's section exactly.
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int tube = 0;
        float capArea = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vec3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            bool inEnd = (a.Z == 0f && b.Z == 0f && c.Z == 0f) || (a.Z == length && b.Z == length && c.Z == length);
            if (inEnd)
                capArea += Vec3.Cross(b - a, c - a).Length() / 2f;
            else
                tube++;
        }
        Assert.Equal(tubeTriangles, tube);
        float section = 0f;   // the first cap's corners, in outline order, by the shoelace formula
        for (int i = 0, first = vertices - 32; i < 16; i++)
        {
            Vec3 p = v[first + i], q = v[first + (i + 1) % 16];
            section += p.X * q.Y - q.X * p.Y;
        }
        Assert.Equal(MathF.Abs(section), capArea, 3);   // two caps of |section| / 2 each
        Assert.Equal(t.Length / 3, road.Collider!.TriangleCount);
    }

    // Low kerbs (edge sizes other than the template's): the arcs' shared corners used to differ in their last bits,
    // which swept slivers of zero area along the whole road and ears of three points in a line into the caps.
    [Theory]
    [InlineData(0.3f, 0.15f, 4)]
    [InlineData(0.08f, 0.06f, 4)]
    [InlineData(0.05f, 0.02f, 4)]
    [InlineData(0.12f, 0.07f, 3)]
    [InlineData(0.5f, 0.33f, 6)]
    public void Build_AnyKerbSize_MakesNoZeroAreaTriangles(float edgeHeight, float edgeRadius, int roundSegments)
    {
        var road = Road([Vec3.Zero, new Vec3(0, 0.5f, 12), new Vec3(7, 1, 24)], g =>
        {
            g.edgeHeight = edgeHeight;
            g.edgeRadius = edgeRadius;
            g.roundSegments = roundSegments;
        });
        var v = road.Mesh!.Vertices;
        var t = road.Mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            float area2 = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).LengthSquared();
            Assert.True(area2 > 1e-12f, $"triangle {i / 3} at {v[t[i]]} has no area");
        }
        Assert.Equal(t.Length / 3, road.Collider!.TriangleCount);
        Assert.Equal(0, context.Log.ErrorCount);
    }

    [Fact]
    public void Build_CurvedRoad_EveryTriangleFacesTheWayItsNormalsPoint()
    {
        var road = Road([Vec3.Zero, new Vec3(0, 1, 10), new Vec3(8, 0, 18), new Vec3(16, -1, 20)]);
        var mesh = road.Mesh!;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var average = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vec3.Dot(face, average) > 0f, $"triangle {i / 3} is wound against its normals");
        }
    }

    [Fact]
    public void Build_Bed_ShowsBandsAlongTheRoad_AndTexturesTileAlongIt()
    {
        var road = Road(Straight10, g =>
        {
            g.stripeLength = 2f;
            g.uvTileLength = 5f;
        });
        var mesh = road.Mesh!;
        Color BedColorAt(float z)
        {
            int best = -1;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var p = mesh.Vertices[i];
                if (MathF.Abs(p.Y) < 1e-4f && MathF.Abs(p.X) < 1.6f && MathF.Abs(p.Z - z) < 0.3f && mesh.Normals[i].Y > 0.99f)
                    best = i;
            }
            Assert.True(best >= 0, $"no bed vertex near z = {z}");
            return mesh.Colors[best];
        }
        Assert.Equal(road.roadColor, BedColorAt(1f));
        Assert.Equal(road.stripeColor, BedColorAt(3f));
        Assert.Equal(road.roadColor, BedColorAt(5f));
        Assert.Equal(road.stripeColor, BedColorAt(7f));
        float maxV = 0f;
        foreach (var uv in mesh.Uv)
            maxV = MathF.Max(maxV, uv.Y);
        Assert.Equal(2f, maxV, 4);   // 10 units of road over 5 units per repeat
    }

    [Fact]
    public void Physics_BallDroppedOnTheRoad_RollsAlongTheBedWithoutFallingThrough()
    {
        Road([Vec3.Zero, new Vec3(0, 0, 40)], g => g.segmentLength = 0.4f);
        var ball = Ball(new Vec3(0.4f, 1f, 2f), 0.3f);
        context.RunFrames(40, 0.02f);
        Assert.InRange(ball.Position.Y, 0.25f, 0.35f);   // resting on the bed at y = 0
        ball.Velocity = new Vec3(0f, 0f, 6f);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 150; i++)
        {
            context.RunFrame(0.02f);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        Assert.True(ball.Position.Z > 12f && ball.Velocity.Z > 2f, $"the ball slowed to {ball.Velocity.Z} at z = {ball.Position.Z}");
        Assert.True(lowest > 0.2f, $"the ball sank to y = {lowest}");
        Assert.InRange(ball.Position.Y, 0.25f, 0.4f);
    }

    [Fact]
    public void Physics_RiderDrivenAlongACurvedRoad_GlidesOverTheTriangleEdges()
    {
        // Like the player: a capsule lying across the road, kept upright, driven along the road at a constant speed
        // while gravity acts on its height. Crossing hundreds of triangle edges and band seams must not kick it up.
        var road = Road([Vec3.Zero, new Vec3(0, 0, 15), new Vec3(8, 0, 28), new Vec3(20, 0, 34)]);
        var o = new SceneObject("Rider");
        o.Transform.Position = new Vec3(0f, 0.6f, 1f);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.2f;
        capsule.Direction = 0;
        var body = o.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        context.RunFrames(30, 0.02f);
        var path = road.Spline!;
        float steepest = 0f, lowest = float.PositiveInfinity, highest = 0f;
        double reached = 0;
        for (int i = 0; i < 400 && reached < 0.97; i++)
        {
            var near = path.Project(body.Position);
            reached = near.percent;
            body.Rotation = Rotations.LookRotation(near.forward);
            var v = near.forward * 8f;
            body.Velocity = new Vec3(v.X, body.Velocity.Y, v.Z);
            context.RunFrame(0.02f);
            steepest = MathF.Max(steepest, MathF.Abs(body.Velocity.Y));
            lowest = MathF.Min(lowest, body.Position.Y);
            highest = MathF.Max(highest, body.Position.Y);
        }
        Assert.True(reached >= 0.97, $"the rider got only to {reached:P0} of the road");
        Assert.True(steepest < 0.2f, $"the rider was knocked up or down at {steepest} units per second");
        Assert.InRange(lowest, 0.25f, 0.31f);
        Assert.InRange(highest, 0.28f, 0.35f);
    }

    [Fact]
    public void Physics_BallRollingSideways_IsHeldByTheRaisedEdge()
    {
        var road = Road([Vec3.Zero, new Vec3(0, 0, 20)]);
        var ball = Ball(new Vec3(0f, 1f, 10f), 0.3f);
        context.RunFrames(40, 0.02f);
        ball.Velocity = new Vec3(2f, 0f, 0f);
        float farthest = 0f;
        for (int i = 0; i < 150; i++)
        {
            context.RunFrame(0.02f);
            farthest = MathF.Max(farthest, ball.Position.X);
        }
        float outer = road.width / 2f + road.edgeHeight + 2f * road.edgeRadius;
        Assert.True(farthest < outer, $"the ball went over the edge to x = {farthest}");
        Assert.True(ball.Position.Y > 0.2f && ball.Position.Y < 1f, $"the ball left the road at y = {ball.Position.Y}");
    }

    [Fact]
    public void Rebuild_WhenThePointsChange_TheMeshAndColliderFollow()
    {
        var road = Road(Straight10);
        int before = road.Mesh!.VertexCount;
        Assert.False(Physics.Raycast(new Vec3(0.3f, 5f, 15.2f), -Vec3.UnitY, 10f));

        road.Spline!.SetPoints([new SplinePoint(Vec3.Zero), new SplinePoint(new Vec3(0, 0, 20))]);
        context.RunFrame(0.02f);
        Assert.True(road.Mesh.VertexCount > before);
        Assert.True(Physics.Raycast(new Vec3(0.3f, 5f, 15.2f), -Vec3.UnitY, out var hit, 10f));
        Assert.Equal(0f, hit.Point.Y, 3);

        // Points edited in place count once the path is told.
        road.Spline.points[1] = new SplinePoint(new Vec3(0, 2, 20));
        road.Spline.Rebuild();
        context.RunFrame(0.02f);
        Assert.True(Physics.Raycast(new Vec3(0.3f, 5f, 19.9f), -Vec3.UnitY, out hit, 10f));
        Assert.True(hit.Point.Y > 1.9f, $"the far end is still at y = {hit.Point.Y}");
    }

    [Fact]
    public void Update_WithNothingChanged_KeepsTheSameMeshVersion()
    {
        var road = Road(Straight10);
        int version = road.Mesh!.Version;
        context.RunFrames(5, 0.02f);
        Assert.Equal(version, road.Mesh.Version);
    }

    [Fact]
    public void FromCollider_FindsTheGeneratorAndSplineOfARoadOnly()
    {
        var road = Road(Straight10);
        var kerb = new SceneObject("Kerb");
        kerb.Transform.Position = new Vec3(0, 0, 30);
        var box = kerb.AddComponent<BoxCollider>();
        var sameObjectBox = road.SceneObject.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(new Vec3(0.3f, 5f, 4.2f), -Vec3.UnitY, out var hit, 10f));
        Assert.Same(road, RoadMeshGenerator.FromCollider(hit.Collider));
        Assert.Same(road.Spline, RoadMeshGenerator.SplineOf(hit.Collider));
        Assert.Null(RoadMeshGenerator.FromCollider(box));
        Assert.Null(RoadMeshGenerator.FromCollider(sameObjectBox));
        Assert.Null(RoadMeshGenerator.SplineOf(null));
    }

    [Theory]
    [InlineData("width", "width must be a positive number")]
    [InlineData("points", "has 1 control points")]
    public void Build_BadSettings_LogsTheProblemAndLeavesNoMesh(string broken, string message)
    {
        var road = Road(broken == "points" ? [Vec3.Zero] : Straight10, g =>
        {
            if (broken == "width")
                g.width = 0f;
        });
        Assert.Equal(0, road.Mesh!.VertexCount);
        Assert.True(context.Log.Contains(LogLevel.Error, message), "the problem was not logged");
        Assert.True(context.Log.Contains(LogLevel.Error, "Road"), "the log does not name the road");
    }

    [Fact]
    public void Build_ClosedLoop_HasNoCapsAndAConnectedSeam()
    {
        var road = Road([new Vec3(0, 0, 0), new Vec3(20, 0, 0), new Vec3(20, 0, 20), new Vec3(0, 0, 20)], g =>
        {
            g.Spline!.closed = true;
            g.stripeLength = 0f;
        });
        road.Spline!.Rebuild();
        road.Rebuild();
        var mesh = road.Mesh!;
        int p = 6 * road.roundSegments + 8;
        Assert.Equal(0, mesh.VertexCount % p);   // rings only: no cap vertices
        var v = mesh.Vertices;
        for (int j = 0; j < p; j++)
            Assert.Equal(v[j], v[mesh.VertexCount - p + j]);
    }

    // The drawn mesh has one segment fewer a quarter round (4 to 3) and, on a straight road, keeps only the ends and
    // the band changes: it is exactly the mesh of 3 rounds and stations every 1 unit, the bands' own length.
    [Fact]
    public void DrawnMesh_StraightRoad_KeepsOnlyTheEndsAndTheBandChanges()
    {
        var road = Road(Straight10, g =>
        {
            g.roundSegments = 4;
            g.segmentLength = 0.5f;
            g.stripeLength = 1f;
        });
        var plain = Road(Straight10, g =>
        {
            g.roundSegments = 3;
            g.segmentLength = 1f;
            g.stripeLength = 1f;
        }, "Plain");
        var drawn = road.DrawnMesh!;
        Assert.Equal(plain.Mesh!.Vertices.ToArray(), drawn.Vertices.ToArray());
        Assert.Equal(plain.Mesh.Triangles.ToArray(), drawn.Triangles.ToArray());
        Assert.Equal(plain.Mesh.Colors.ToArray(), drawn.Colors.ToArray());
        Assert.True(drawn.IndexCount * 2 < road.Mesh!.IndexCount, $"{drawn.IndexCount / 3} drawn triangles against {road.Mesh.IndexCount / 3} collided");
        Assert.Same(drawn, road.GetComponent<Engine.Rendering.MeshFilter>()!.sharedMesh);
        Assert.Same(road.Mesh, road.Collider!.SharedMesh);
    }

    // On a winding loop with a plain bed the drawn rings stand only where the road bends; the bed's left corner of
    // every collided ring must still lie on the drawn mesh's line of left corners, within a hundredth of a unit.
    [Fact]
    public void DrawnMesh_WindingLoop_StaysOnTheCollidedSurface()
    {
        var road = Road([new Vec3(0, 0, 0), new Vec3(60, 4, 0), new Vec3(72, 0, 42), new Vec3(18, -3, 72), new Vec3(-12, 0, 30)], g =>
        {
            g.Spline!.closed = true;
            g.stripeLength = 0f;
            g.segmentLength = 0.5f;
        });
        road.Spline!.Rebuild();
        road.Rebuild();
        int k = road.roundSegments, kd = k - 1;
        var collided = Corners(road.Mesh!.Vertices, 6 * k + 8, 3 * k + 2);
        var drawn = Corners(road.DrawnMesh!.Vertices, 6 * kd + 8, 3 * kd + 2);
        Assert.InRange(drawn.Count, 8, collided.Count * 3 / 4);
        float worst = 0f;
        foreach (var c in collided)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i + 1 < drawn.Count; i++)
                nearest = MathF.Min(nearest, DistanceToSegment(c, drawn[i], drawn[i + 1]));
            worst = MathF.Max(worst, nearest);
        }
        Assert.InRange(worst, 0f, 0.01f);
    }

    /// <summary>Outline point <paramref name="index"/> of each ring of <paramref name="ringSize"/> vertices (a closed road has rings only).</summary>
    private static List<Vec3> Corners(ReadOnlySpan<Vec3> vertices, int ringSize, int index)
    {
        Assert.Equal(0, vertices.Length % ringSize);
        var corners = new List<Vec3>();
        for (int r = 0; r < vertices.Length; r += ringSize)
            corners.Add(vertices[r + index]);
        return corners;
    }

    private static float DistanceToSegment(Vec3 p, Vec3 a, Vec3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vec3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vec3.Distance(p, a + ab * t);
    }
}
