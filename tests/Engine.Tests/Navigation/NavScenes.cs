using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>Builders for navigation tests: static boxes for floors and walls, surfaces, agents and small meshes made of triangles.</summary>
internal static class NavScenes
{
    /// <summary>A floor: a static box whose top face is at <paramref name="top"/>, centred on (x, z).</summary>
    public static BoxCollider Floor(float sizeX, float sizeZ, float top = 0f, float x = 0f, float z = 0f, string name = "Floor") =>
        Box(name, new Vec3(x, top - 0.25f, z), new Vec3(sizeX, 0.5f, sizeZ));

    /// <summary>A static box of <paramref name="size"/> at <paramref name="centre"/>, optionally turned.</summary>
    public static BoxCollider Box(string name, Vec3 centre, Vec3 size, Quat? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.Transform.Rotation = rotation ?? Quat.Identity;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A surface with the given settings, baked at once from every static collider of the active scene.</summary>
    public static NavMesh Surface(NavMeshBuildSettings? settings = null)
    {
        var o = new SceneObject("Navigation");
        var surface = o.AddComponent<NavMeshSurface>();
        if (settings is not null)
            surface.SetBuildSettings(settings);
        return surface.NavMesh ?? throw new InvalidOperationException("The surface baked no mesh.");
    }

    /// <summary>An agent on a new object at <paramref name="position"/>.</summary>
    public static NavMeshAgent Agent(Vec3 position, float speed = 3.5f)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = position;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        return agent;
    }

    /// <summary>
    /// A grid of <paramref name="columns"/> by <paramref name="rows"/> unit squares on y = 0 from the origin along +X
    /// and +Z, two triangles each, leaving out the squares <paramref name="hole"/> says to.
    /// </summary>
    public static NavMesh Grid(int columns, int rows, Func<int, int, bool>? hole = null)
    {
        var vertices = new Vec3[(columns + 1) * (rows + 1)];
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= columns; x++)
                vertices[z * (columns + 1) + x] = new Vec3(x, 0f, z);
        var indices = new List<int>();
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (hole?.Invoke(x, z) == true)
                    continue;
                int a = z * (columns + 1) + x, b = a + 1, c = a + columns + 1, d = c + 1;
                // Clockwise seen from above: (a, c, d) and (a, d, b).
                indices.AddRange([a, c, d, a, d, b]);
            }
        }
        return NavMesh.FromTriangles(vertices, indices.ToArray());
    }

    /// <summary>Shortest distance seen from above from <paramref name="p"/> to the box <paramref name="box"/> (axis-aligned, unturned).</summary>
    public static float PlanDistanceToBox(Vec3 p, BoxCollider box)
    {
        var c = box.Transform.Position;
        var h = box.Size * 0.5f;
        float dx = MathF.Max(0f, MathF.Abs(p.X - c.X) - h.X);
        float dz = MathF.Max(0f, MathF.Abs(p.Z - c.Z) - h.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Every corner of every polygon of <paramref name="mesh"/>.</summary>
    public static IEnumerable<Vec3> Corners(NavMesh mesh)
    {
        for (int p = 0; p < mesh.PolygonCount; p++)
            foreach (var v in mesh.GetPolygon(p).ToArray())
                yield return v;
    }
}

/// <summary>Assertions on points.</summary>
internal static class NavAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected} within {tolerance}, got {actual}");
}
