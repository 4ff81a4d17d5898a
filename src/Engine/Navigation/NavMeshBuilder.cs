using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Bakes navigation meshes from colliders: the walkable ground an agent of the settings' size can stand and move on,
/// as convex polygons joined by portals.
/// </summary>
/// <remarks>
/// <para>The bake, in order:</para>
/// <list type="number">
/// <item>Every collider's surface in world space (boxes, spheres and capsules as closed shapes, mesh colliders as
/// their triangles) is sampled into vertical columns; a surface facing up no steeper than
/// <see cref="NavMeshBuildSettings.MaxSlope"/> is ground, anything else only blocks.</item>
/// <item>Ground with a ledge no higher than <see cref="NavMeshBuildSettings.StepHeight"/> on it stays walkable; ground
/// with less than <see cref="NavMeshBuildSettings.AgentHeight"/> of room above it does not; gaps up to
/// <see cref="NavMeshBuildSettings.MaxGap"/> wide between ground at about the same height are bridged.</item>
/// <item>Neighbouring columns join when their ground differs by at most the step height and the room above both fits
/// the agent; the ground within <see cref="NavMeshBuildSettings.AgentRadius"/> of any border (wall, drop, high step)
/// is taken away, so an agent's centre on the mesh keeps its radius from walls.</item>
/// <item>The rest is merged into rectangles (seen from above) whose ground lies on one plane, joined where their
/// columns join.</item>
/// </list>
/// <para>Baking allocates; do it while a level loads, not every frame.</para>
/// </remarks>
public static class NavMeshBuilder
{
    // Ground heights of one polygon may stray this many cell heights from its plane.
    private const float PlaneTolerance = 1.5f;

    /// <summary>
    /// The colliders of <paramref name="scene"/> that a bake uses: live, not triggers, on a layer of
    /// <paramref name="layers"/>, and static (on no rigid body, so they never move by physics).
    /// </summary>
    public static List<Collider> StaticColliders(Scene scene, LayerMask layers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var found = new List<Collider>();
        var scratch = new List<Collider>();
        foreach (var root in scene.RootObjects)
        {
            scratch.Clear();
            root.GetComponentsInChildren(scratch);
            foreach (var c in scratch)
                if (c.IsActiveAndEnabled && !c.IsTrigger && layers.Contains(c.SceneObject.Layer) && c.AttachedRigidbody is null)
                    found.Add(c);
        }
        return found;
    }

    /// <summary>Bakes a mesh from the static colliders of <paramref name="scene"/> (see <see cref="StaticColliders"/>).</summary>
    /// <exception cref="ArgumentException">The settings are out of range, or the area needs more columns than
    /// <see cref="NavMeshBuildSettings.MaxColumns"/>.</exception>
    public static NavMesh Bake(Scene scene, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Bake(StaticColliders(scene, settings.Layers), settings);
    }

    /// <summary>Bakes a mesh from <paramref name="colliders"/> at their objects' current poses.</summary>
    /// <exception cref="ArgumentException">The settings are out of range, or the area needs more columns than
    /// <see cref="NavMeshBuildSettings.MaxColumns"/>.</exception>
    public static NavMesh Bake(IReadOnlyList<Collider> colliders, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var geometry = new NavGeometry();
        foreach (var c in colliders)
            geometry.Add(c);
        return Bake(geometry, settings);
    }

    /// <summary>Bakes a mesh from triangles in world space, each three indices one triangle, front (solid side) clockwise.</summary>
    /// <exception cref="ArgumentException">The settings are out of range, or the area needs more columns than
    /// <see cref="NavMeshBuildSettings.MaxColumns"/>.</exception>
    public static NavMesh Bake(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<int> indices, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var geometry = new NavGeometry();
        geometry.AddMesh(vertices, indices, Vec3.Zero, Quat.Identity, Vec3.One);
        return Bake(geometry, settings);
    }

    internal static NavMesh Bake(NavGeometry geometry, NavMeshBuildSettings settings)
    {
        var parts = new NavMeshParts();
        if (geometry.TriangleCount == 0)
            return new NavMesh(parts, settings);
        var box = geometry.Bounds;
        if (settings.BakeBounds is { } limit)
        {
            var min = Vec3.Max(box.Min, limit.Min);
            var max = Vec3.Min(box.Max, limit.Max);
            if (min.X >= max.X || min.Z >= max.Z || min.Y > max.Y)
                return new NavMesh(parts, settings);
            box = Bounds.FromMinMax(min, max);
        }
        float cs = settings.CellSize, ch = settings.CellHeight;
        long width = Math.Max(1, (long)MathF.Ceiling(box.Size.X / cs));
        long depth = Math.Max(1, (long)MathF.Ceiling(box.Size.Z / cs));
        if (width * depth > settings.MaxColumns)
            throw new ArgumentException(
                $"Baking {box.Size.X:0.##} by {box.Size.Z:0.##} units with cells of {cs} needs {width * depth} columns, more than {nameof(settings.MaxColumns)} ({settings.MaxColumns}); raise {nameof(settings.CellSize)} or limit {nameof(settings.BakeBounds)}.",
                nameof(settings));

        int climb = (int)MathF.Floor(settings.StepHeight / ch + 1e-3f);
        int height = (int)MathF.Ceiling(settings.AgentHeight / ch - 1e-3f);
        int gap = (int)MathF.Ceiling(settings.MaxGap / cs - 1e-3f);
        var origin = new Vec3(box.Min.X, box.Min.Y - ch, box.Min.Z);
        var field = new Heightfield((int)width, (int)depth, cs, ch, origin);
        float minUp = MathF.Cos(settings.MaxSlope * MathX.Deg2Rad);
        var v = geometry.vertices;
        var t = geometry.triangles;
        var solids = geometry.solids;
        int solid = 0;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            // Closed shapes are sampled whole, so that their inside blocks as much as their faces.
            if (solid < solids.Count && i == solids[solid].first)
            {
                var lo = new Vec3(float.PositiveInfinity);
                var hi = new Vec3(float.NegativeInfinity);
                for (int k = solids[solid].first; k < solids[solid].end; k++)
                {
                    lo = Vec3.Min(lo, v[t[k]]);
                    hi = Vec3.Max(hi, v[t[k]]);
                }
                field.BeginSolid(lo, hi);
            }
            Vec3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var normal = Vec3.Cross(b - a, c - a);
            float length = normal.Length();
            if (length > 1e-12f && float.IsFinite(length))
                field.Rasterize(a, b, c, normal.Y / length >= minUp, climb);
            if (solid < solids.Count && i + 3 >= solids[solid].end)
            {
                field.EndSolid(climb);
                solid++;
            }
        }
        field.MarkLowLedgesWalkable(climb);
        field.RequireHeadRoom(height);
        field.BridgeGaps(gap, climb, height);
        field.RequireHeadRoom(height);

        var cells = new NavCells(field, climb, height);
        cells.Erode(settings.AgentRadius / cs);
        BuildPolygons(cells, field, settings.MaxPolygonCells, parts);
        return new NavMesh(parts, settings);
    }

    /// <summary>Merges the kept cells into planar rectangles and joins them where their cells join.</summary>
    private static void BuildPolygons(NavCells cells, Heightfield field, int maxCells, NavMeshParts parts)
    {
        var owner = new int[cells.count];
        Array.Fill(owner, NavCells.None);
        var rects = new List<Rect>();
        var members = new List<int>();
        var grid = new int[maxCells * maxCells];
        for (int c = 0; c < cells.count; c++)
        {
            if (!cells.kept[c] || owner[c] != NavCells.None)
                continue;
            var rect = Grow(cells, owner, c, maxCells, grid);
            rect.first = members.Count;
            for (int k = 0; k < rect.n * rect.m; k++)
            {
                owner[grid[k]] = rects.Count;
                members.Add(grid[k]);
            }
            rects.Add(rect);
        }

        Span<Vec3> corners = stackalloc Vec3[4];
        for (int r = 0; r < rects.Count; r++)
        {
            var rect = rects[r];
            float x0 = field.originX + rect.x * field.cellSize, x1 = x0 + rect.n * field.cellSize;
            float z0 = field.originZ + rect.z * field.cellSize, z1 = z0 + rect.m * field.cellSize;
            corners[0] = new Vec3(x0, Height(rect, field, x0, z0), z0);
            corners[1] = new Vec3(x0, Height(rect, field, x0, z1), z1);
            corners[2] = new Vec3(x1, Height(rect, field, x1, z1), z1);
            corners[3] = new Vec3(x1, Height(rect, field, x1, z0), z0);
            parts.AddPolygon(corners);
        }

        for (int r = 0; r < rects.Count; r++)
        {
            var rect = rects[r];
            for (int d = 0; d < 4; d++)
            {
                // Walk the cells along side d; consecutive cells opening onto the same neighbour make one portal.
                int along = d % 2 == 0 ? rect.m : rect.n;
                int runStart = 0, runOwner = NavCells.None;
                for (int k = 0; k <= along; k++)
                {
                    int neighbourOwner = NavCells.None;
                    if (k < along)
                    {
                        int i = d switch { 0 => rect.n - 1, 2 => 0, _ => k };
                        int j = d switch { 1 => rect.m - 1, 3 => 0, _ => k };
                        int cell = members[rect.first + j * rect.n + i];
                        int n = cells.LinkOf(cell, d);
                        neighbourOwner = n == NavCells.None ? NavCells.None : owner[n];
                    }
                    if (neighbourOwner == runOwner)
                        continue;
                    if (runOwner != NavCells.None)
                        AddPortal(parts, field, rects, r, runOwner, d, runStart, k);
                    runOwner = neighbourOwner;
                    runStart = k;
                }
            }
        }
    }

    private static void AddPortal(NavMeshParts parts, Heightfield field, List<Rect> rects, int from, int to, int side, int start, int end)
    {
        var rect = rects[from];
        float cs = field.cellSize;
        Vec3 a, b;
        if (side % 2 == 0)
        {
            float x = field.originX + (rect.x + (side == 0 ? rect.n : 0)) * cs;
            float za = field.originZ + (rect.z + start) * cs, zb = field.originZ + (rect.z + end) * cs;
            a = new Vec3(x, 0f, za);
            b = new Vec3(x, 0f, zb);
        }
        else
        {
            float z = field.originZ + (rect.z + (side == 1 ? rect.m : 0)) * cs;
            float xa = field.originX + (rect.x + start) * cs, xb = field.originX + (rect.x + end) * cs;
            a = new Vec3(xa, 0f, z);
            b = new Vec3(xb, 0f, z);
        }
        // Both polygons' planes meet the portal at slightly different heights; the portal takes the middle.
        var other = rects[to];
        a.Y = 0.5f * (Height(rect, field, a.X, a.Z) + Height(other, field, a.X, a.Z));
        b.Y = 0.5f * (Height(rect, field, b.X, b.Z) + Height(other, field, b.X, b.Z));
        parts.AddPortal(from, to, a, b);
    }

    /// <summary>Height of the rectangle's ground plane at world (x, z).</summary>
    private static float Height(in Rect rect, Heightfield field, float x, float z)
    {
        float i = (x - field.originX) / field.cellSize - rect.x - 0.5f;
        float j = (z - field.originZ) / field.cellSize - rect.z - 0.5f;
        return field.originY + (rect.floor + rect.slopeX * i + rect.slopeZ * j) * field.cellHeight;
    }

    /// <summary>
    /// The largest rectangle grown from <paramref name="start"/>, first along +X, then row by row along +Z, of free
    /// cells linked to each other whose ground fits one plane; its cells go to <paramref name="grid"/> row by row.
    /// </summary>
    private static Rect Grow(NavCells cells, int[] owner, int start, int maxCells, int[] grid)
    {
        int n = 1;
        grid[0] = start;
        int f0 = cells.floor[start];
        while (n < maxCells)
        {
            int next = cells.LinkOf(grid[n - 1], 0);
            if (next == NavCells.None || owner[next] != NavCells.None)
                break;
            grid[n] = next;
            float slope = (float)(cells.floor[next] - f0) / n;
            if (!Fits(cells, grid, n + 1, 1, n + 1, f0, slope, 0f))
                break;
            n++;
        }
        float slopeX = n > 1 ? (float)(cells.floor[grid[n - 1]] - f0) / (n - 1) : 0f;

        int m = 1;
        float slopeZ = 0f;
        while (m < maxCells)
        {
            bool ok = true;
            for (int i = 0; i < n && ok; i++)
            {
                int up = cells.LinkOf(grid[(m - 1) * n + i], 1);
                if (up == NavCells.None || owner[up] != NavCells.None || (i > 0 && cells.LinkOf(grid[m * n + i - 1], 0) != up))
                    ok = false;
                else
                    grid[m * n + i] = up;
            }
            if (!ok)
                break;
            float trySlope = (float)(cells.floor[grid[m * n]] - f0) / m;
            if (!Fits(cells, grid, n, m + 1, n, f0, slopeX, trySlope))
                break;
            slopeZ = trySlope;
            m++;
        }
        return new Rect { x = cells.x[start], z = cells.z[start], n = n, m = m, floor = f0, slopeX = slopeX, slopeZ = slopeZ };
    }

    private static bool Fits(NavCells cells, int[] grid, int n, int m, int stride, int f0, float slopeX, float slopeZ)
    {
        for (int j = 0; j < m; j++)
            for (int i = 0; i < n; i++)
                if (MathF.Abs(cells.floor[grid[j * stride + i]] - (f0 + slopeX * i + slopeZ * j)) > PlaneTolerance)
                    return false;
        return true;
    }

    private struct Rect
    {
        public int x, z, n, m, first, floor;
        public float slopeX, slopeZ;
    }
}
