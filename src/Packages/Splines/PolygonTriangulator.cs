namespace Splines;

/// <summary>Ear clipping of a simple polygon in the plane (no holes, no self-crossings), for the end caps of swept shapes.</summary>
internal static class PolygonTriangulator
{
    /// <summary>
    /// Twice the area of a triangle counted as straight (no triangle): the size below which the physics drops a
    /// collider triangle as degenerate, so that no cap triangle is too thin to collide.
    /// </summary>
    private const float Straight = 1e-6f;

    /// <summary>
    /// Appends to <paramref name="triangles"/> index triples into <paramref name="polygon"/> that cover it, each wound
    /// the same way round as the polygon. Corners on a straight line are passed over. Returns the number of
    /// triangles added (n − 2 for a polygon with n corners and no straight ones).
    /// </summary>
    public static int Triangulate(IReadOnlyList<Vec2> polygon, List<int> triangles)
    {
        int n = polygon.Count;
        if (n < 3)
            return 0;
        float orientation = MathF.Sign(SignedArea(polygon));
        if (orientation == 0f)
            return 0;
        var remaining = new List<int>(n);
        for (int i = 0; i < n; i++)
            remaining.Add(i);
        int added = 0;
        int guard = n * n;
        int at = 0;
        while (remaining.Count > 3 && guard-- > 0)
        {
            int count = remaining.Count;
            int ip = remaining[(at + count - 1) % count], ic = remaining[at % count], inx = remaining[(at + 1) % count];
            Vec2 a = polygon[ip], b = polygon[ic], c = polygon[inx];
            float turn = Cross(b - a, c - b) * orientation;
            if (turn <= Straight)
            {
                // A reflex corner cannot be an ear; a straight one only adds a sliver, so it simply goes.
                if (MathF.Abs(turn) <= Straight)
                    remaining.RemoveAt(at % count);
                else
                    at = (at + 1) % count;
                continue;
            }
            if (ContainsOther(polygon, remaining, ip, ic, inx, orientation))
            {
                at = (at + 1) % count;
                continue;
            }
            triangles.Add(ip);
            triangles.Add(ic);
            triangles.Add(inx);
            added++;
            remaining.RemoveAt(at % count);
            at %= remaining.Count;
        }
        if (remaining.Count == 3)
        {
            Vec2 a = polygon[remaining[0]], b = polygon[remaining[1]], c = polygon[remaining[2]];
            if (MathF.Abs(Cross(b - a, c - b)) > Straight)
            {
                triangles.Add(remaining[0]);
                triangles.Add(remaining[1]);
                triangles.Add(remaining[2]);
                added++;
            }
        }
        return added;
    }

    /// <summary>Twice the signed area: positive when the corners run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vec2> polygon)
    {
        float sum = 0f;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            sum += Cross(polygon[j], polygon[i]);
        return sum;
    }

    private static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;

    private static bool ContainsOther(IReadOnlyList<Vec2> polygon, List<int> remaining, int ia, int ib, int ic, float orientation)
    {
        Vec2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
        foreach (int i in remaining)
        {
            if (i == ia || i == ib || i == ic)
                continue;
            var p = polygon[i];
            if (p == a || p == b || p == c)
                continue;
            if (Cross(b - a, p - a) * orientation >= 0f && Cross(c - b, p - b) * orientation >= 0f && Cross(a - c, p - c) * orientation >= 0f)
                return true;
        }
        return false;
    }
}
