namespace Engine.Navigation;

/// <summary>
/// A navigation mesh: convex polygons of walkable ground in world space, joined through portals (the stretches of
/// border two polygons share). Immutable once built; plan on it with a <see cref="NavMeshQuery"/>.
/// </summary>
/// <remarks>
/// Polygons are convex seen from above (in the XZ plane) and wound clockwise seen from above, like the engine's
/// front faces. The surface height inside a polygon is interpolated from its corners. Make one with
/// <see cref="NavMeshBuilder.Bake(System.Collections.Generic.IReadOnlyList{Engine.Physics.Collider}, NavMeshBuildSettings)"/>
/// from the static colliders of a scene, or with <see cref="FromTriangles"/> from a mesh authored as walkable ground.
/// </remarks>
public sealed partial class NavMesh
{
    // Polygon p has corners vertices[polygonStart[p] .. polygonStart[p + 1]).
    internal readonly Vec3[] vertices;
    internal readonly int[] polygonStart;

    // Links of polygon p are linkStart[p] .. linkStart[p + 1]: the neighbour and the portal's ends as seen leaving p
    // (left and right of the direction of travel, +X being right when facing +Z).
    internal readonly int[] linkStart;
    internal readonly int[] linkTarget;
    internal readonly Vec3[] linkLeft;
    internal readonly Vec3[] linkRight;

    // Connected pieces of the mesh: two polygons with the same number reach each other.
    internal readonly int[] component;
    internal readonly Vec3[] centers;

    // Plan-view bounds of every polygon.
    internal readonly float[] minX, minZ, maxX, maxZ;

    private readonly int triangleCount;

    internal NavMesh(NavMeshParts parts, NavMeshBuildSettings? settings)
    {
        vertices = parts.vertices.ToArray();
        polygonStart = [.. parts.polygonStart, vertices.Length];
        int polygons = polygonStart.Length - 1;

        // Links sorted by their polygon, in the order they were added.
        var counts = new int[polygons + 1];
        foreach (var l in parts.links)
            counts[l.from + 1]++;
        for (int p = 0; p < polygons; p++)
            counts[p + 1] += counts[p];
        linkStart = (int[])counts.Clone();
        int linkCount = parts.links.Count;
        linkTarget = new int[linkCount];
        linkLeft = new Vec3[linkCount];
        linkRight = new Vec3[linkCount];
        var fill = (int[])counts.Clone();
        foreach (var l in parts.links)
        {
            int at = fill[l.from]++;
            linkTarget[at] = l.to;
            linkLeft[at] = l.left;
            linkRight[at] = l.right;
        }

        centers = new Vec3[polygons];
        minX = new float[polygons];
        minZ = new float[polygons];
        maxX = new float[polygons];
        maxZ = new float[polygons];
        var bmin = new Vec3(float.PositiveInfinity);
        var bmax = new Vec3(float.NegativeInfinity);
        for (int p = 0; p < polygons; p++)
        {
            Vec3 sum = Vec3.Zero, lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
            int n = polygonStart[p + 1] - polygonStart[p];
            for (int i = polygonStart[p]; i < polygonStart[p + 1]; i++)
            {
                sum += vertices[i];
                lo = Vec3.Min(lo, vertices[i]);
                hi = Vec3.Max(hi, vertices[i]);
            }
            centers[p] = sum / n;
            minX[p] = lo.X;
            minZ[p] = lo.Z;
            maxX[p] = hi.X;
            maxZ[p] = hi.Z;
            bmin = Vec3.Min(bmin, lo);
            bmax = Vec3.Max(bmax, hi);
            triangleCount += n - 2;
        }
        Bounds = polygons > 0 ? Bounds.FromMinMax(bmin, bmax) : default;
        component = FindComponents(polygons, out int pieces);
        ComponentCount = pieces;
        Settings = settings?.Clone();
        BuildGrid();
    }

    /// <summary>Number of convex polygons.</summary>
    public int PolygonCount => polygonStart.Length - 1;

    /// <summary>Number of triangles the polygons make (a polygon of n corners counts n − 2).</summary>
    public int TriangleCount => triangleCount;

    /// <summary>Number of portals, each counted from both of its sides.</summary>
    public int LinkCount => linkTarget.Length;

    /// <summary>Number of separate pieces: ground of one piece cannot reach another.</summary>
    public int ComponentCount { get; }

    /// <summary>World-space box around every polygon; default for an empty mesh.</summary>
    public Bounds Bounds { get; }

    /// <summary>The settings the mesh was baked with (a copy), or null for a mesh made from triangles.</summary>
    public NavMeshBuildSettings? Settings { get; }

    /// <summary>The corners of polygon <paramref name="polygon"/> in world space, clockwise seen from above.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such polygon.</exception>
    public ReadOnlySpan<Vec3> GetPolygon(int polygon)
    {
        CheckPolygon(polygon);
        return vertices.AsSpan(polygonStart[polygon], polygonStart[polygon + 1] - polygonStart[polygon]);
    }

    /// <summary>The piece of the mesh polygon <paramref name="polygon"/> belongs to (see <see cref="ComponentCount"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such polygon.</exception>
    public int GetComponent(int polygon)
    {
        CheckPolygon(polygon);
        return component[polygon];
    }

    /// <summary>Sum of the polygons' areas seen from above, in square world units.</summary>
    public float PlanArea()
    {
        float area = 0f;
        for (int p = 0; p < PolygonCount; p++)
        {
            int s = polygonStart[p], e = polygonStart[p + 1];
            float twice = 0f;
            for (int i = s; i < e; i++)
            {
                var a = vertices[i];
                var b = vertices[i + 1 < e ? i + 1 : s];
                twice += a.X * b.Z - b.X * a.Z;
            }
            area += MathF.Abs(twice) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// A navigation mesh whose polygons are the given triangles (every three indices one triangle, clockwise seen from
    /// above). Triangles sharing an edge (the same two vertex indices) are joined through it.
    /// </summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of three, an index is out of range, a
    /// vertex is not finite, or a triangle has no area seen from above.</exception>
    public static NavMesh FromTriangles(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"The index count {indices.Length} is not a multiple of three.", nameof(indices));
        for (int i = 0; i < vertices.Length; i++)
            if (!MathX.IsFinite(vertices[i]))
                throw new ArgumentException($"Vertex {i} ({vertices[i]}) is not finite.", nameof(vertices));
        var parts = new NavMeshParts();
        var edges = new Dictionary<long, (int triangle, int a, int b)>();
        int triangles = indices.Length / 3;
        for (int t = 0; t < triangles; t++)
        {
            int i0 = indices[3 * t], i1 = indices[3 * t + 1], i2 = indices[3 * t + 2];
            if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle {t} refers to a vertex outside 0..{vertices.Length - 1}.", nameof(indices));
            Vec3 a = vertices[i0], b = vertices[i1], c = vertices[i2];
            if (MathF.Abs(Cross2(b - a, c - a)) < 1e-9f)
                throw new ArgumentException($"Triangle {t} has no area seen from above.", nameof(indices));
            parts.AddPolygon([a, b, c]);
        }
        for (int t = 0; t < triangles; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                int a = indices[3 * t + e], b = indices[3 * t + (e + 1) % 3];
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (edges.Remove(key, out var other))
                {
                    parts.AddPortal(t, other.triangle, vertices[a], vertices[b]);
                    parts.AddPortal(other.triangle, t, vertices[a], vertices[b]);
                }
                else
                {
                    edges[key] = (t, a, b);
                }
            }
        }
        return new NavMesh(parts, null);
    }

    /// <summary>Twice the signed area of the plan-view triangle (0, u, v): positive when v lies left of u (+X is right facing +Z).</summary>
    internal static float Cross2(Vec3 u, Vec3 v) => u.X * v.Z - u.Z * v.X;

    private void CheckPolygon(int polygon)
    {
        if ((uint)polygon >= (uint)PolygonCount)
            throw new ArgumentOutOfRangeException(nameof(polygon), polygon, $"The navigation mesh has {PolygonCount} polygons.");
    }

    private int[] FindComponents(int polygons, out int pieces)
    {
        var result = new int[polygons];
        Array.Fill(result, -1);
        var stack = new Stack<int>();
        pieces = 0;
        for (int p = 0; p < polygons; p++)
        {
            if (result[p] >= 0)
                continue;
            result[p] = pieces;
            stack.Push(p);
            while (stack.Count > 0)
            {
                int q = stack.Pop();
                for (int l = linkStart[q]; l < linkStart[q + 1]; l++)
                {
                    int n = linkTarget[l];
                    if (result[n] < 0)
                    {
                        result[n] = pieces;
                        stack.Push(n);
                    }
                }
            }
            pieces++;
        }
        return result;
    }
}
