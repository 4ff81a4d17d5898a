namespace Engine.Navigation;

/// <summary>
/// Searches one <see cref="NavMesh"/>: the nearest point of the mesh, paths between two points, and moves along its
/// surface. Holds the scratch memory of its searches, sized once for the mesh, so that searches allocate nothing.
/// </summary>
/// <remarks>
/// A query is not thread-safe; use one per thread (the engine uses one per mesh on its main thread). Distances are
/// world units. "Seen from above" means in the XZ plane, heights ignored.
/// </remarks>
public sealed partial class NavMeshQuery
{
    /// <summary>
    /// Default search reach around a point for <see cref="FindNearestPoint(Vec3, out NavMeshHit)"/> and path starts:
    /// this far sideways (world units)...
    /// </summary>
    public const float DefaultHorizontalRange = 2f;

    /// <summary>...and this far up or down.</summary>
    public const float DefaultVerticalRange = 4f;

    /// <summary>A path is complete when its end lies within this distance of the requested point seen from above.</summary>
    public const float CompleteTolerance = 0.05f;

    private readonly NavMesh mesh;
    private readonly int[] seen;
    private int seenStamp;

    /// <summary>Makes a query over <paramref name="mesh"/>.</summary>
    public NavMeshQuery(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        this.mesh = mesh;
        int n = mesh.PolygonCount;
        seen = new int[n];
        cost = new float[n];
        estimate = new float[n];
        parent = new int[n];
        parentLink = new int[n];
        entry = new Vec3[n];
        heapIndex = new int[n];
        openStamp = new int[n];
        closedStamp = new int[n];
        heap = new int[n];
        heapKey = new float[n];
    }

    /// <summary>The mesh searched.</summary>
    public NavMesh Mesh => mesh;

    /// <summary>
    /// The point of the mesh nearest to <paramref name="point"/> within <see cref="DefaultHorizontalRange"/> sideways
    /// and <see cref="DefaultVerticalRange"/> up or down. False (and a default hit) when there is none.
    /// </summary>
    public bool FindNearestPoint(Vec3 point, out NavMeshHit hit) =>
        FindNearestPoint(point, DefaultHorizontalRange, DefaultVerticalRange, out hit);

    /// <summary>
    /// The point of the mesh nearest to <paramref name="point"/> (in straight-line distance) among the points at most
    /// <paramref name="horizontalRange"/> away seen from above and at most <paramref name="verticalRange"/> above or
    /// below it; infinite ranges search the whole mesh. False (and a default hit) when there is none.
    /// </summary>
    /// <exception cref="ArgumentException">The point is not finite or a range is negative.</exception>
    public bool FindNearestPoint(Vec3 point, float horizontalRange, float verticalRange, out NavMeshHit hit)
    {
        if (!MathX.IsFinite(point))
            throw new ArgumentException($"The point {point} is not finite.", nameof(point));
        if (!(horizontalRange >= 0f) || !(verticalRange >= 0f))
            throw new ArgumentException($"The ranges must not be negative (got {horizontalRange} and {verticalRange}).", nameof(horizontalRange));
        return Nearest(point, horizontalRange, verticalRange, -1, out hit);
    }

    /// <summary>Nearest point, optionally only on the piece <paramref name="piece"/> of the mesh (−1 for any).</summary>
    internal bool Nearest(Vec3 point, float horizontalRange, float verticalRange, int piece, out NavMeshHit hit)
    {
        hit = default;
        if (mesh.PolygonCount == 0)
            return false;
        if (++seenStamp == int.MaxValue)
        {
            Array.Clear(seen);
            seenStamp = 1;
        }
        mesh.GridRange(point.X, point.Z, out int cx, out int cz);
        float best = float.PositiveInfinity;
        int bestPolygon = -1;
        var bestPoint = Vec3.Zero;
        int maxRing = Math.Max(mesh.gridWidth, mesh.gridDepth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away from the point seen from above.
            float bound = Math.Max(0, ring - 1) * mesh.gridCell;
            if (bound > best || bound > horizontalRange)
                break;
            int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, mesh.gridDepth - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : Math.Max(1, x1 - x0);
                for (int x = x0; x <= x1; x += step)
                {
                    if (x < 0 || x >= mesh.gridWidth)
                        continue;
                    int c = z * mesh.gridWidth + x;
                    for (int k = mesh.gridStart[c]; k < mesh.gridStart[c + 1]; k++)
                    {
                        int p = mesh.gridItems[k];
                        if (seen[p] == seenStamp)
                            continue;
                        seen[p] = seenStamp;
                        if (piece >= 0 && mesh.component[p] != piece)
                            continue;
                        float box = mesh.BoxDistance(p, point.X, point.Z);
                        if (box > horizontalRange || box >= best)
                            continue;
                        var on = mesh.ClosestPoint(p, point);
                        float dx = on.X - point.X, dz = on.Z - point.Z;
                        float dy = on.Y - point.Y;
                        if (dx * dx + dz * dz > horizontalRange * horizontalRange || MathF.Abs(dy) > verticalRange)
                            continue;
                        float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                        if (d < best)
                        {
                            best = d;
                            bestPolygon = p;
                            bestPoint = on;
                        }
                    }
                }
            }
        }
        if (bestPolygon < 0)
            return false;
        hit = new NavMeshHit(bestPoint, bestPolygon, best);
        return true;
    }

    /// <summary>
    /// Moves from a point on polygon <paramref name="fromPolygon"/> towards <paramref name="to"/> and returns where it
    /// ends on the mesh: the target's point on the surface when the way there stays on the same
    /// piece of mesh, else the nearest point of that piece to it. Returns the polygon reached.
    /// </summary>
    internal int MoveAlongSurface(int fromPolygon, Vec3 to, float verticalRange, out Vec3 result)
    {
        // The common case: still on the same polygon or stepped into a neighbour.
        if (mesh.ContainsPlan(fromPolygon, to.X, to.Z))
        {
            result = new Vec3(to.X, mesh.HeightAt(fromPolygon, to.X, to.Z), to.Z);
            return fromPolygon;
        }
        for (int l = mesh.linkStart[fromPolygon]; l < mesh.linkStart[fromPolygon + 1]; l++)
        {
            int n = mesh.linkTarget[l];
            if (mesh.ContainsPlan(n, to.X, to.Z))
            {
                float y = mesh.HeightAt(n, to.X, to.Z);
                if (MathF.Abs(y - to.Y) <= verticalRange)
                {
                    result = new Vec3(to.X, y, to.Z);
                    return n;
                }
            }
        }
        if (Nearest(to, float.PositiveInfinity, verticalRange, mesh.component[fromPolygon], out var hit))
        {
            result = hit.Position;
            return hit.Polygon;
        }
        result = mesh.ClosestPoint(fromPolygon, to);
        return fromPolygon;
    }
}
