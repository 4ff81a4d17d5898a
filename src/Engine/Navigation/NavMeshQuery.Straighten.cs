namespace Engine.Navigation;

public sealed partial class NavMeshQuery
{
    // Two paths through the same open ground can cost the same to the search, and it may then pick a corridor that
    // dips into a neighbouring row of polygons; the taut line through such a corridor bends where it need not. The
    // corners are therefore straightened: from each corner the path goes straight to the farthest later corner that
    // a straight walk over the mesh reaches, and the corridor becomes the polygons of those walks.
    private int[]? walkPolygons;
    private int[]? walkPortals;
    private int[]? newPolygons;
    private int[]? newPortals;

    private const float PortalSnap = 1e-3f;

    // Most polygons looked at around one corner.
    private const int MaxAround = 16;

    /// <summary>Straightens the corners of <paramref name="path"/> (start on <paramref name="startPolygon"/>) and rebuilds its corridor.</summary>
    private void Straighten(NavMeshPath path, int startPolygon)
    {
        int cornerCount = path.cornerCount;
        if (cornerCount <= 2)
            return;
        int n = mesh.PolygonCount;
        walkPolygons ??= new int[n + 1];
        walkPortals ??= new int[n + 1];
        newPolygons ??= new int[n + 1];
        newPortals ??= new int[n + 1];

        var corners = path.corners;
        // Most paths are taut already: rebuild only when some corner can be skipped.
        bool shortcut = false;
        for (int i = 0; i + 2 < cornerCount && !shortcut; i++)
        {
            int on = i == 0 ? startPolygon : CornerPolygon(corners[i]);
            shortcut = on >= 0 && Walk(on, corners[i], corners[i + 2], out _, out _);
        }
        if (!shortcut)
            return;

        int length = 0;
        newPolygons[length++] = startPolygon;
        int from = 0;
        int at = startPolygon;
        while (from < cornerCount - 1)
        {
            int best = -1, bestEnd = -1, bestCount = 0;
            for (int to = from + 1; to < cornerCount; to++)
            {
                if (!Walk(at, corners[from], corners[to], out int end, out int count))
                {
                    if (best < 0)
                        return; // Even the next corner is not reached in a straight walk: keep the path as it is.
                    break;
                }
                best = to;
                bestEnd = end;
                bestCount = count;
                // The walk that reached this corner is kept for the corridor unless a farther one replaces it.
                if (length + bestCount > newPolygons.Length)
                    return;
                for (int i = 0; i < bestCount; i++)
                {
                    newPolygons[length + i] = walkPolygons[i];
                    newPortals[length - 1 + i] = walkPortals[i];
                }
            }
            length += bestCount;
            at = bestEnd;
            from = best;
        }

        path.EnsureCapacity(length);
        Array.Copy(newPolygons, path.polygons, length);
        Array.Copy(newPortals, path.portals, Math.Max(0, length - 1));
        path.polygonCount = length;
        path.cornerCount = StringPull(corners[0], corners[cornerCount - 1], path.portals.AsSpan(0, Math.Max(0, length - 1)), path.corners);
    }

    /// <summary>A polygon holding <paramref name="corner"/> (a point on the mesh), or −1.</summary>
    private int CornerPolygon(Vec3 corner) =>
        Nearest(corner, PortalSnap, DefaultVerticalRange, -1, out var hit) ? hit.Polygon : -1;

    /// <summary>
    /// Walks straight from <paramref name="a"/> (on polygon <paramref name="start"/>) to <paramref name="b"/> seen
    /// from above, through portals only. True when it gets there without meeting the mesh's border; the polygons
    /// entered after the start and the portals crossed are in the walk buffers (<paramref name="count"/> of each).
    /// </summary>
    private bool Walk(int start, Vec3 a, Vec3 b, out int end, out int count)
    {
        end = start;
        count = 0;
        var d = b - a;
        float planLength = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (planLength < 1e-6f)
        {
            end = start;
            return mesh.ContainsPlan(start, b.X, b.Z);
        }
        // How far past a point the walk looks to tell which polygon it goes on into (a millimetre).
        float ahead = 1e-3f / planLength;
        int current = start;
        float enter = 0f;
        int stalled = 0;
        for (int step = 0; step <= mesh.PolygonCount; step++)
        {
            if (mesh.ContainsPlan(current, b.X, b.Z))
            {
                end = current;
                return true;
            }
            var probe = a + d * MathF.Min(1f, enter + ahead);
            if (!mesh.ContainsPlan(current, probe.X, probe.Z))
            {
                // At a corner shared by several polygons the line may go on into one that only touches this one
                // there: find it around the corner.
                if (++stalled > MaxAround || !StepAround(ref current, a + d * enter, probe, ref count))
                    return false;
                continue;
            }
            // Where the line leaves this convex polygon.
            int s = mesh.polygonStart[current], e = mesh.polygonStart[current + 1];
            var centre = mesh.centers[current];
            float exit = float.PositiveInfinity;
            for (int i = s; i < e; i++)
            {
                var v0 = mesh.vertices[i];
                var edge = mesh.vertices[i + 1 < e ? i + 1 : s] - v0;
                float inside = NavMesh.Cross2(edge, centre - v0);
                float rate = NavMesh.Cross2(edge, d);
                if (rate == 0f || MathF.Sign(rate) == MathF.Sign(inside))
                    continue;
                float t = -NavMesh.Cross2(edge, a - v0) / rate;
                if (t < exit)
                    exit = t;
            }
            if (!float.IsFinite(exit))
                return false;
            if (exit >= 1f)
            {
                end = current;
                return true;
            }
            exit = MathF.Max(exit, enter);
            // A walk that makes no headway (sliding round a corner point) gives up rather than circling.
            stalled = exit > enter + 1e-6f ? 0 : stalled + 1;
            if (stalled > MaxAround)
                return false;
            var crossing = a + d * exit;
            var beyond = a + d * MathF.Min(1f, exit + ahead);
            // Of the portals at the crossing, the one into the polygon the line goes on into; else the nearest.
            int next = -1, through = -1;
            float nearest = PortalSnap;
            for (int l = mesh.linkStart[current]; l < mesh.linkStart[current + 1]; l++)
            {
                float dist = PlanDistance(mesh.linkLeft[l], mesh.linkRight[l], crossing);
                if (dist >= PortalSnap)
                    continue;
                int target = mesh.linkTarget[l];
                if (mesh.ContainsPlan(target, beyond.X, beyond.Z))
                {
                    next = target;
                    through = l;
                    break;
                }
                if (dist < nearest)
                {
                    nearest = dist;
                    next = target;
                    through = l;
                }
            }
            if (next < 0 || !Append(next, through, ref count))
                return false;
            current = next;
            enter = exit;
        }
        return false;
    }

    /// <summary>
    /// From <paramref name="current"/>, crosses portals that pass through <paramref name="corner"/> (a few at most)
    /// until a polygon holds <paramref name="probe"/>; the polygons crossed go to the walk buffers.
    /// </summary>
    private bool StepAround(ref int current, Vec3 corner, Vec3 probe, ref int count)
    {
        Span<int> polygon = stackalloc int[MaxAround];
        Span<int> from = stackalloc int[MaxAround];
        Span<int> link = stackalloc int[MaxAround];
        int head = 0, tail = 0;
        polygon[tail] = current;
        from[tail] = -1;
        link[tail] = -1;
        tail++;
        while (head < tail)
        {
            int q = head++;
            int p = polygon[q];
            if (q > 0 && mesh.ContainsPlan(p, probe.X, probe.Z))
            {
                // Append the chain from the first step to here, in order.
                int length = 0;
                for (int k = q; from[k] >= 0; k = from[k])
                    length++;
                if (count + length > walkPolygons!.Length)
                    return false;
                int at = count + length - 1;
                for (int k = q; from[k] >= 0; k = from[k])
                {
                    walkPolygons[at] = polygon[k];
                    walkPortals![at] = link[k];
                    at--;
                }
                count += length;
                current = p;
                return true;
            }
            for (int l = mesh.linkStart[p]; l < mesh.linkStart[p + 1] && tail < MaxAround; l++)
            {
                int n = mesh.linkTarget[l];
                if (PlanDistance(mesh.linkLeft[l], mesh.linkRight[l], corner) >= PortalSnap)
                    continue;
                bool queued = false;
                for (int k = 0; k < tail && !queued; k++)
                    queued = polygon[k] == n;
                if (queued)
                    continue;
                polygon[tail] = n;
                from[tail] = q;
                link[tail] = l;
                tail++;
            }
        }
        return false;
    }

    private bool Append(int polygon, int link, ref int count)
    {
        if (count >= walkPolygons!.Length)
            return false;
        walkPolygons[count] = polygon;
        walkPortals![count] = link;
        count++;
        return true;
    }

    private static float PlanDistance(Vec3 a, Vec3 b, Vec3 point)
    {
        var on = NavMesh.ClosestOnSegmentPlan(a, b, point);
        float dx = on.X - point.X, dz = on.Z - point.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
