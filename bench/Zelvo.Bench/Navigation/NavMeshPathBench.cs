using BenchmarkDotNet.Attributes;
using Engine.Navigation;

namespace Zelvo.Bench.Navigation;

/// <summary>
/// Path planning (A* over the polygons, funnel, straightening) on a navigation mesh of exactly 10,000 triangles: a
/// grid of 100 x 60 unit squares, two triangles each, less ten walls across it (each 90 squares long, the 10-square
/// opening at alternate ends, so the way from one end to the other snakes through every corridor) and 100 single-
/// square pillars. The query and the path are reused, so once warm a plan allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class NavMeshPathBench
{
    private const int Columns = 100;
    private const int Rows = 60;

    private NavMeshQuery query = null!;
    private readonly NavMeshPath path = new();

    [GlobalSetup]
    public void Setup()
    {
        var mesh = Maze();
        if (mesh.TriangleCount != 10_000)
            throw new InvalidOperationException($"The maze has {mesh.TriangleCount} triangles, not 10,000.");
        query = new NavMeshQuery(mesh);
        // Warm: the path's arrays grow to the longest corridor once.
        LongPath();
        if (path.Status != NavMeshPathStatus.Complete)
            throw new InvalidOperationException("The long path did not reach its end.");
    }

    /// <summary>From one corner of the maze to the far end: through all ten openings, about 1,000 units of walk.</summary>
    [Benchmark]
    public int LongPath()
    {
        query.CalculatePath(new Vec3(0.5f, 0f, 0.5f), new Vec3(0.5f, 0f, 59.5f), path);
        return path.CornerCount;
    }

    /// <summary>Along one corridor between pillars, 60 units.</summary>
    [Benchmark]
    public int CorridorPath()
    {
        query.CalculatePath(new Vec3(20.5f, 0f, 2.5f), new Vec3(80.5f, 0f, 3.5f), path);
        return path.CornerCount;
    }

    /// <summary>A destination on no polygon (inside a wall): ends at the nearest reachable point.</summary>
    [Benchmark]
    public int PartialPath()
    {
        query.CalculatePath(new Vec3(0.5f, 0f, 0.5f), new Vec3(50.5f, 0f, 11.5f), path);
        return path.CornerCount;
    }

    private static NavMesh Maze()
    {
        var vertices = new Vec3[(Columns + 1) * (Rows + 1)];
        for (int z = 0; z <= Rows; z++)
            for (int x = 0; x <= Columns; x++)
                vertices[z * (Columns + 1) + x] = new Vec3(x, 0f, z);
        var indices = new List<int>();
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                bool wall = z % 6 == 5 && (z % 12 == 5 ? x < 90 : x >= 10);
                bool pillar = z % 6 == 2 && x % 10 == 5;
                if (wall || pillar)
                    continue;
                int a = z * (Columns + 1) + x, b = a + 1, c = a + Columns + 1, d = c + 1;
                indices.AddRange([a, c, d, a, d, b]);
            }
        }
        return NavMesh.FromTriangles(vertices, indices.ToArray());
    }
}
