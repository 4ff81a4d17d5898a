namespace Engine.Navigation;

public sealed partial class NavMeshQuery
{
    // A* over polygons: a polygon's position is the point where the search entered it: the start point, or the point
    // of the portal it came through where the straight line from the previous entry point to the goal crosses it
    // (the portal's nearer end when the line misses it). Costs are then the lengths of real walks through the
    // portals, and in open ground the straight corridor costs exactly the straight distance.
    private readonly float[] cost;
    private readonly float[] estimate;
    private readonly int[] parent;
    private readonly int[] parentLink;
    private readonly Vec3[] entry;
    private readonly int[] heapIndex;
    private readonly int[] openStamp;
    private readonly int[] closedStamp;
    // The open set: a binary heap of polygons with their estimates kept beside them, so sifting reads one array.
    private readonly int[] heap;
    private readonly float[] heapKey;
    private int heapCount;
    private int searchStamp;

    private const float PortalToll = 1e-3f;

    /// <summary>
    /// Plans a path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="path"/>. The start
    /// is taken to the nearest point of the mesh within <see cref="DefaultHorizontalRange"/> sideways and
    /// <see cref="DefaultVerticalRange"/> up or down; without one the path is <see cref="NavMeshPathStatus.Invalid"/>.
    /// The end is taken to the nearest point that the start can reach: when that is not the end itself (off the mesh,
    /// or on ground the start cannot reach) the path is <see cref="NavMeshPathStatus.Partial"/> and stops there.
    /// Returns false only for an invalid path. Allocates nothing once <paramref name="path"/> has grown to the size
    /// of the corridor.
    /// </summary>
    /// <exception cref="ArgumentException">A point is not finite.</exception>
    public bool CalculatePath(Vec3 start, Vec3 end, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!MathX.IsFinite(start))
            throw new ArgumentException($"The start {start} is not finite.", nameof(start));
        if (!MathX.IsFinite(end))
            throw new ArgumentException($"The end {end} is not finite.", nameof(end));
        if (!Nearest(start, DefaultHorizontalRange, DefaultVerticalRange, -1, out var from))
        {
            path.Clear();
            return false;
        }
        Plan(from.Position, from.Polygon, end, DefaultVerticalRange, path);
        return true;
    }

    /// <summary>Plans from a start already on polygon <paramref name="startPolygon"/>; see <see cref="CalculatePath"/>.</summary>
    internal NavMeshPathStatus Plan(Vec3 start, int startPolygon, Vec3 end, float verticalRange, NavMeshPath path)
    {
        int piece = mesh.component[startPolygon];
        Nearest(end, float.PositiveInfinity, float.PositiveInfinity, piece, out var to);
        float dx = to.Position.X - end.X, dz = to.Position.Z - end.Z;
        bool complete = dx * dx + dz * dz <= CompleteTolerance * CompleteTolerance && MathF.Abs(to.Position.Y - end.Y) <= verticalRange;
        bool reached = Search(startPolygon, to.Polygon, start, to.Position, path, out int last);
        var finish = reached ? to.Position : mesh.ClosestPoint(last, end);
        path.Mesh = mesh;
        path.Status = reached && complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        path.cornerCount = StringPull(start, finish, path.portals.AsSpan(0, Math.Max(0, path.polygonCount - 1)), path.corners);
        Straighten(path, startPolygon);
        return path.Status;
    }

    /// <summary>
    /// Fills the corridor of <paramref name="path"/> from <paramref name="startPolygon"/> to
    /// <paramref name="goalPolygon"/>. When the goal cannot be reached, the corridor leads to the searched polygon
    /// closest to <paramref name="goal"/>, returned in <paramref name="last"/>, and the result is false.
    /// </summary>
    private bool Search(int startPolygon, int goalPolygon, Vec3 start, Vec3 goal, NavMeshPath path, out int last)
    {
        if (++searchStamp == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            searchStamp = 1;
        }
        heapCount = 0;
        Open(startPolygon, -1, -1, start, 0f, Vec3.Distance(start, goal));
        int best = startPolygon;
        float bestLeft = float.PositiveInfinity;
        bool reached = false;
        while (heapCount > 0)
        {
            int p = Pop();
            closedStamp[p] = searchStamp;
            if (p == goalPolygon)
            {
                reached = true;
                best = p;
                break;
            }
            float left = estimate[p] - cost[p];
            if (left < bestLeft)
            {
                bestLeft = left;
                best = p;
            }
            for (int l = mesh.linkStart[p]; l < mesh.linkStart[p + 1]; l++)
            {
                int n = mesh.linkTarget[l];
                if (closedStamp[n] == searchStamp)
                    continue;
                var mid = Crossing(mesh.linkLeft[l], mesh.linkRight[l], entry[p], goal);
                // A hair per portal crossed: of two walks of the same length the one through fewer polygons wins,
                // so that ties in open ground do not zigzag between rows of polygons.
                float g = cost[p] + Vec3.Distance(entry[p], mid) + PortalToll;
                float h;
                if (n == goalPolygon)
                {
                    // The goal's cost includes the last leg, so it is taken off the heap only when no cheaper way in remains.
                    g += Vec3.Distance(mid, goal);
                    h = 0f;
                }
                else
                {
                    h = Vec3.Distance(mid, goal);
                }
                if (openStamp[n] != searchStamp)
                {
                    Open(n, p, l, mid, g, g + h);
                }
                else if (g < cost[n])
                {
                    cost[n] = g;
                    estimate[n] = g + h;
                    parent[n] = p;
                    parentLink[n] = l;
                    entry[n] = mid;
                    SiftUp(heapIndex[n]);
                }
            }
        }
        last = best;

        int count = 0;
        for (int p = best; p >= 0; p = parent[p])
            count++;
        path.EnsureCapacity(count);
        path.polygonCount = count;
        int at = count - 1;
        for (int p = best; p >= 0; p = parent[p])
        {
            path.polygons[at] = p;
            if (at > 0)
                path.portals[at - 1] = parentLink[p];
            at--;
        }
        return reached;
    }

    /// <summary>Where the line from <paramref name="from"/> to <paramref name="to"/> crosses segment a–b seen from above, clamped to the segment.</summary>
    private static Vec3 Crossing(Vec3 a, Vec3 b, Vec3 from, Vec3 to)
    {
        var edge = b - a;
        var line = to - from;
        float denominator = NavMesh.Cross2(edge, line);
        float t;
        if (MathF.Abs(denominator) > 1e-12f)
        {
            t = NavMesh.Cross2(from - a, line) / denominator;
        }
        else
        {
            float len2 = edge.X * edge.X + edge.Z * edge.Z;
            t = len2 > 0f ? ((from.X - a.X) * edge.X + (from.Z - a.Z) * edge.Z) / len2 : 0f;
        }
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return a + edge * t;
    }

    private void Open(int p, int from, int link, Vec3 at, float g, float f)
    {
        openStamp[p] = searchStamp;
        cost[p] = g;
        estimate[p] = f;
        parent[p] = from;
        parentLink[p] = link;
        entry[p] = at;
        heap[heapCount] = p;
        heapIndex[p] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int item = heap[i];
        float f = estimate[item];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            float upKey = heapKey[up];
            if (upKey <= f)
                break;
            int other = heap[up];
            heap[i] = other;
            heapKey[i] = upKey;
            heapIndex[other] = i;
            i = up;
        }
        heap[i] = item;
        heapKey[i] = f;
        heapIndex[item] = i;
    }

    private void SiftDown(int i)
    {
        int item = heap[i];
        float f = heapKey[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount)
                break;
            float childKey = heapKey[child];
            if (child + 1 < heapCount && heapKey[child + 1] < childKey)
            {
                child++;
                childKey = heapKey[child];
            }
            if (childKey >= f)
                break;
            int other = heap[child];
            heap[i] = other;
            heapKey[i] = childKey;
            heapIndex[other] = i;
            i = child;
        }
        heap[i] = item;
        heapKey[i] = f;
        heapIndex[item] = i;
    }
}
