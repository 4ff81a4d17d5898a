namespace Engine.Navigation;

public sealed partial class NavMeshQuery
{
    private const float SamePoint = 1e-6f;

    /// <summary>
    /// Pulls the line from <paramref name="start"/> to <paramref name="end"/> taut through the portals
    /// <paramref name="portals"/> (mesh link indices, in order) and writes its corners, start and end included, to
    /// <paramref name="corners"/>, which must hold portals + 2. Returns the corner count. Works seen from above; a
    /// corner takes the height of the portal end it sits on.
    /// </summary>
    internal int StringPull(Vec3 start, Vec3 end, ReadOnlySpan<int> portals, Span<Vec3> corners)
    {
        int count = 0;
        corners[count++] = start;
        var apex = start;
        var left = start;
        var right = start;
        int leftIndex = -1, rightIndex = -1;
        int n = portals.Length;
        for (int i = 0; i <= n; i++)
        {
            Vec3 portalLeft, portalRight;
            if (i < n)
            {
                portalLeft = mesh.linkLeft[portals[i]];
                portalRight = mesh.linkRight[portals[i]];
            }
            else
            {
                portalLeft = end;
                portalRight = end;
            }

            // The right side closes in when the portal's right end is not outside (to the right of) the funnel.
            if (NavMesh.Cross2(right - apex, portalRight - apex) >= 0f)
            {
                if (Same(apex, right) || NavMesh.Cross2(left - apex, portalRight - apex) <= 0f)
                {
                    right = portalRight;
                    rightIndex = i;
                }
                else
                {
                    // It passed over the left side: the left end is a corner, and the funnel starts again there.
                    apex = left;
                    count = Add(corners, count, apex);
                    i = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex;
                    continue;
                }
            }

            if (NavMesh.Cross2(left - apex, portalLeft - apex) <= 0f)
            {
                if (Same(apex, left) || NavMesh.Cross2(right - apex, portalLeft - apex) >= 0f)
                {
                    left = portalLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    count = Add(corners, count, apex);
                    i = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex;
                    continue;
                }
            }
        }
        return Add(corners, count, end);
    }

    private static int Add(Span<Vec3> corners, int count, Vec3 point)
    {
        if (count > 0 && Same(corners[count - 1], point))
        {
            // The end replaces a corner that sits on it, so the line still ends exactly at the end.
            corners[count - 1] = point;
            return count;
        }
        corners[count] = point;
        return count + 1;
    }

    private static bool Same(Vec3 a, Vec3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < SamePoint;
    }
}
