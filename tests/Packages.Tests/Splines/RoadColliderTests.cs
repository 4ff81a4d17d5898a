using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Physics;
using Splines;
using static Packages.Tests.PackagesKit;

namespace Packages.Tests.Splines;

/// <summary>
/// A generated road's collider keeps its triangles out of the physics library's broad phase until bodies come near
/// them (<see cref="PhysicsWorld.WholeStaticMeshes"/> off). These tests hold it to the answers of the same road with
/// every triangle in the broad phase, bit for bit: ray hits, and the poses and contact reports of bodies rolling,
/// tumbling, sleeping and falling fast on it. They fail if an update of the library changes how it pairs, sweeps or
/// casts against the triangles so that the two ways part.
/// </summary>
public sealed class RoadColliderTests : IDisposable
{
    private readonly EngineContext context = Context();

    public void Dispose() => context.Dispose();

    // A winding road that climbs and falls, with the game's cross-section (bed, rounded kerbs, walls, underside, caps).
    private static readonly Vec3[] Winding = [Vec3.Zero, new(0f, 0.5f, 12f), new(7f, 1f, 24f), new(4f, 0f, 36f), new(-3f, -0.5f, 44f)];

    /// <summary>A ray, placed by the road: <paramref name="along"/> (0 to 1 of its length), <paramref name="across"/> (units right of the middle), <paramref name="up"/> (units above the path).</summary>
    public static TheoryData<string, float, float, float, Vec3, float> Rays => new()
    {
        // name, along, across, up, direction (x right, y up, z along the road), max distance
        { "bed from above", 0.3f, 0.2f, 2f, new Vec3(0f, -1f, 0f), float.PositiveInfinity },
        { "bed, slanted", 0.55f, -0.6f, 1.5f, new Vec3(0.4f, -1f, 0.3f), float.PositiveInfinity },
        { "left kerb's round top", 0.2f, -1.62f, 1f, new Vec3(0f, -1f, 0f), float.PositiveInfinity },
        { "right kerb's inner slope", 0.7f, 1.45f, 1f, new Vec3(-0.2f, -1f, 0.05f), float.PositiveInfinity },
        { "outer wall, sideways", 0.4f, 4f, 0.05f, new Vec3(-1f, 0f, 0f), float.PositiveInfinity },
        { "underside, from below", 0.6f, 0.3f, -3f, new Vec3(0f, 1f, 0f), float.PositiveInfinity },
        { "grazing the bed along the road", 0.1f, 0.1f, 0.05f, new Vec3(0f, -0.01f, 1f), float.PositiveInfinity },
        { "into the end cap", 0f, 0.3f, -0.15f, new Vec3(0f, 0f, 1f), float.PositiveInfinity },
        { "from inside the road, up through the bed's back", 0.45f, 0f, -0.2f, new Vec3(0f, 1f, 0f), float.PositiveInfinity },
        { "from inside the road, down to the underside's back", 0.45f, 0f, -0.2f, new Vec3(0f, -1f, 0f), float.PositiveInfinity },
        { "stops short of the bed", 0.3f, 0.2f, 2f, new Vec3(0f, -1f, 0f), 1.5f },
        { "a long ray down the whole road from above its start", 0f, 0f, 3f, new Vec3(0.05f, -0.08f, 1f), float.PositiveInfinity },
        { "beside the road, missing it", 0.5f, 6f, 2f, new Vec3(0f, -1f, 0f), float.PositiveInfinity },
        { "upwards from above, missing it", 0.5f, 0f, 2f, new Vec3(0f, 1f, 0f), float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_RoadWithTrianglesOutOfTheBroadPhase_HitsAsTheWholeRoad(string name, float along, float across, float up, Vec3 direction, float maxDistance)
    {
        var road = Road(Winding);
        var path = road.Spline!;
        var frame = path.Evaluate(along);
        var origin = frame.position + frame.Right * across + Vec3.UnitY * up;
        var world = frame.Right * direction.X + Vec3.UnitY * direction.Y + frame.forward * direction.Z;

        var streamed = Cast(origin, world, maxDistance);
        Assert.Equal(0, Physics.World.StaticMeshTrianglesInBroadPhase);
        Physics.World.WholeStaticMeshes = true;
        var whole = Cast(origin, world, maxDistance);
        Assert.Equal(road.Collider!.TriangleCount, Physics.World.StaticMeshTrianglesInBroadPhase);
        Assert.True(whole == streamed, $"{name}: {whole} whole, {streamed} streamed");
    }

    [Fact]
    public void Raycast_ThousandsOfRaysAndRaysOntoVertices_HitAsTheWholeRoad()
    {
        var road = Road(Winding);
        var vertices = road.Mesh!.Vertices;
        var random = new Random(7);
        var rays = new List<(Vec3 origin, Vec3 direction)>();
        var path = road.Spline!;
        for (int i = 0; i < 3000; i++)
        {
            // From anywhere around the road towards a point on, beside or inside it.
            var frame = path.Evaluate(random.NextDouble());
            var target = frame.position + frame.Right * (4.4f * random.NextSingle() - 2.2f) + Vec3.UnitY * (0.8f * random.NextSingle() - 0.6f);
            var from = new Vec3(random.NextSingle() - 0.5f, random.NextSingle() - 0.3f, random.NextSingle() - 0.5f) * 12f;
            rays.Add((target + from, -from));
        }
        // Straight down onto corners shared by several triangles: the cast's second try beside the corner decides, and
        // several triangles meet the ray at the same distance there. Which of them the whole road names depends on
        // the order its broad phase lists them in; the point and the distance do not.
        var corners = new List<(Vec3 origin, Vec3 direction)>();
        for (int i = 0; i < vertices.Length; i += 97)
            corners.Add((vertices[i] + Vec3.UnitY, -Vec3.UnitY));

        var streamed = rays.Select(r => Cast(r.origin, r.direction, 30f)).ToList();
        var streamedCorners = corners.Select(r => Cast(r.origin, r.direction, 30f, pointOnly: true)).ToList();
        Physics.World.WholeStaticMeshes = true;
        var whole = rays.Select(r => Cast(r.origin, r.direction, 30f)).ToList();
        var wholeCorners = corners.Select(r => Cast(r.origin, r.direction, 30f, pointOnly: true)).ToList();
        int hits = whole.Count(h => h is not null);
        Assert.True(hits > 1500, $"{hits} rays of {rays.Count} hit the road");
        for (int i = 0; i < rays.Count; i++)
            Assert.True(Equals(whole[i], streamed[i]), $"ray {i} from {rays[i].origin} along {rays[i].direction}: {whole[i]} whole, {streamed[i]} streamed");
        Assert.Contains(wholeCorners, h => h is not null);
        Assert.Equal(wholeCorners, streamedCorners);
    }

    /// <summary>The bits of a hit (point, normal, distance, triangle, collider; or the point, distance and collider only), or null for a miss.</summary>
    private static string? Cast(Vec3 origin, Vec3 direction, float maxDistance, bool pointOnly = false)
    {
        if (!Physics.Raycast(origin, direction, out var hit, maxDistance))
            return null;
        if (pointOnly)
            return $"{Bits(hit.Point)} {BitConverter.SingleToInt32Bits(hit.Distance):x8} {hit.Collider.SceneObject.Name}";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Bits(hit.Point)} {Bits(hit.Normal)} {BitConverter.SingleToInt32Bits(hit.Distance):x8} #{hit.TriangleIndex} {hit.Collider.SceneObject.Name}");
    }

    private static string Bits(Vec3 v) => string.Create(CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8},{BitConverter.SingleToInt32Bits(v.Z):x8}");

    [Fact]
    public void Step_BodiesOnRoadWithTrianglesOutOfTheBroadPhase_MoveAndTouchAsOnTheWholeRoad()
    {
        var streamed = Play(whole: false, out var streamedLog, out int mostEntered, out int entered, out int afterwards);
        Assert.True(mostEntered > 0);
        var whole = Play(whole: true, out var wholeLog, out _, out _, out _);

        Assert.Equal(whole.Count, streamed.Count);
        for (int i = 0; i < whole.Count; i++)
            Assert.True(whole[i] == streamed[i], $"poses part at step {i}");
        Assert.Equal(wholeLog, streamedLog);
        Assert.Contains(wholeLog, e => e.StartsWith("enter Fast", StringComparison.Ordinal));
        // Only the triangles near the bodies were in the broad phase, and none once the bodies were gone.
        Assert.InRange(mostEntered, 1, entered / 5);
        Assert.True(entered > 5000, $"{entered} triangles");
        Assert.Equal(0, afterwards);
    }

    /// <summary>Roads built and destroyed in a world before the winding road, and how many builds reuse kept geometry.</summary>
    public static TheoryData<string, int> Histories => new()
    {
        { "a longer road", 0 },
        { "the same road", 1 },
    };

    /// <summary>
    /// A world keeps the buffers of its mesh collider builds (grown to the largest mesh) and the geometry of the last
    /// meshes it built, for a road built again from the same mesh (a level started again). A road built after another
    /// must collide, cast and report exactly as the same road in a world of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Histories))]
    public void Step_RoadBuiltAfterAnotherInTheSameWorld_MovesTouchesAndCastsAsInAFreshWorld(string history, int reuses)
    {
        var freshRays = new List<string?>();
        var fresh = Play(whole: false, out var freshLog, out _, out _, out _, rays: freshRays);
        var laterRays = new List<string?>();
        var later = Play(whole: false, out var laterLog, out _, out _, out _, history, laterRays, reuses);

        Assert.Equal(fresh.Count, later.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == later[i], $"after {history}: poses part at step {i}");
        Assert.Equal(freshLog, laterLog);
        Assert.Equal(freshRays, laterRays);
        Assert.Contains(freshRays, r => r is not null);
    }

    // The world's count of mesh collider builds that took kept geometry (internal to the engine).
    private static int MeshReuses()
    {
        var builds = typeof(PhysicsWorld).GetProperty("MeshBuilds", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(Physics.World)!;
        return (int)builds.GetType().GetProperty("Reuses")!.GetValue(builds)!;
    }

    /// <summary>
    /// Drops, rolls and drives bodies on the winding road for 300 steps and returns the hash of every body's pose after
    /// each step, with the log of contact reports; in the middle one body is destroyed and one sent down so fast that only
    /// continuous collision keeps it on the road. With a <paramref name="history"/>, that road is built, flushed into the
    /// world and destroyed first (and the winding road's build must reuse kept geometry <paramref name="reuses"/> times);
    /// <paramref name="rays"/>, when given, gets the hits of 500 rays cast at the road before the bodies come.
    /// </summary>
    private static List<long> Play(bool whole, out List<string> log, out int mostEntered, out int total, out int afterwards,
        string? history = null, List<string?>? rays = null, int reuses = 0)
    {
        using var context = Context();
        var physics = Physics.World;
        physics.WholeStaticMeshes = whole;
        if (history is not null)
        {
            var before = history == "the same road" ? Road(Winding) : Road([.. Winding, new(-9f, 0f, 60f), new(-2f, 1f, 75f), new(6f, 0f, 90f)]);
            Assert.True(before.Collider!.TriangleCount > 0);
            EngineObject.Destroy(before.SceneObject);
            context.RunFrame(0.02f);
        }
        int reusedBefore = MeshReuses();
        var road = Road(Winding);
        var path = road.Spline!;
        if (rays is not null)
        {
            var random = new Random(11);
            for (int i = 0; i < 500; i++)
            {
                var frame = path.Evaluate(random.NextDouble());
                var target = frame.position + frame.Right * (4.4f * random.NextSingle() - 2.2f);
                var from = new Vec3(random.NextSingle() - 0.5f, random.NextSingle(), random.NextSingle() - 0.5f) * 8f;
                rays.Add(Cast(target + from, -from, float.PositiveInfinity));
            }
        }
        Assert.Equal(reuses, MeshReuses() - reusedBefore);
        var reports = new List<string>();
        var bodies = new List<Rigidbody>();
        Vec3 On(float along, float across, float up) => path.EvaluatePosition(along) + path.Evaluate(along).Right * across + Vec3.UnitY * up;
        Rigidbody Add(Rigidbody b)
        {
            b.SceneObject.AddComponent<ReportLog>().log = reports;
            bodies.Add(b);
            return b;
        }
        for (int i = 0; i < 6; i++)
            Add(Ball(On(0.05f + 0.15f * i, -1.2f + 0.5f * i, 1f + 0.3f * i), 0.15f + 0.05f * i)).SceneObject.Name = $"Ball{i}";
        var kerb = Add(Ball(On(0.5f, 1.62f, 0.8f), 0.2f));
        kerb.SceneObject.Name = "OnKerb";
        var box = new SceneObject("Box");
        box.Transform.Position = On(0.35f, 0f, 1.5f);
        box.Transform.Rotation = Rotations.Euler(20f, 35f, 10f);
        box.AddComponent<BoxCollider>().Size = new Vec3(0.5f, 0.3f, 0.8f);
        Add(box.AddComponent<Rigidbody>());
        var rider = new SceneObject("Rider");
        rider.Transform.Position = On(0.02f, 0f, 0.6f);
        rider.Transform.Rotation = Rotations.Euler(0f, 0f, 90f);
        var capsule = rider.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.5f;
        var driven = Add(rider.AddComponent<Rigidbody>());

        total = road.Collider!.TriangleCount;
        mostEntered = 0;
        var hashes = new List<long>();
        for (int step = 0; step < 300; step++)
        {
            if (!driven.IsDestroyed)
            {
                var forward = path.Project(driven.Position).forward;
                driven.Velocity = new Vec3(forward.X * 6f, driven.Velocity.Y, forward.Z * 6f);
            }
            if (step == 100)
            {
                var fast = Add(Ball(On(0.8f, 0.4f, 6f), 0.1f));
                fast.SceneObject.Name = "Fast";
                fast.ContinuousCollisionDetection = true;
                fast.Velocity = new Vec3(0f, -150f, 0f);
            }
            if (step == 150)
                EngineObject.Destroy(bodies[2].SceneObject);
            if (step == 240)
                EngineObject.Destroy(driven.SceneObject);
            context.RunFrame(0.02f);
            long h = 17;
            foreach (var b in bodies)
            {
                if (b.IsDestroyed)
                    continue;
                var p = b.Position;
                var q = b.Rotation;
                foreach (float f in (float[])[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                    h = h * 31 + BitConverter.SingleToInt32Bits(f);
            }
            hashes.Add(h);
            // Before the fast ball, whose reach grows with its speed.
            if (step < 100)
                mostEntered = Math.Max(mostEntered, physics.StaticMeshTrianglesInBroadPhase);
        }
        Assert.True(bodies.Last().Position.Y > path.EvaluatePosition(0.8f).Y - 0.5f, "the fast ball stays on the road");
        foreach (var b in bodies)
            if (!b.IsDestroyed)
                EngineObject.Destroy(b.SceneObject);
        context.RunFrame(0.02f);
        afterwards = whole ? 0 : physics.StaticMeshTrianglesInBroadPhase;
        log = reports;
        return hashes;
    }

    /// <summary>Writes each collision report of its object to a shared log: what began or ended, with whom, and how many points.</summary>
    public sealed class ReportLog : Behaviour, ICollisionListener
    {
        public List<string> log = null!;

        public void OnCollisionEnter(Collision collision) => log.Add($"enter {Name} {collision.Collider.SceneObject.Name} {collision.ContactCount}");

        public void OnCollisionExit(Collision collision) => log.Add($"exit {Name} {collision.Collider.SceneObject.Name}");
    }
}
