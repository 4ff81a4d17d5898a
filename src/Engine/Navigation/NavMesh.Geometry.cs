namespace Engine.Navigation;

public sealed partial class NavMesh
{
    // Points this close to a polygon's border in plan view count as inside it.
    internal const float InsideTolerance = 1e-4f;

    // Plan-view grid of polygon lists for nearest-point searches.
    internal float gridMinX, gridMinZ, gridCell;
    internal int gridWidth, gridDepth;
    internal int[] gridStart = [];
    internal int[] gridItems = [];

    /// <summary>True when (x, z) lies inside polygon <paramref name="p"/> seen from above (border included).</summary>
    internal bool ContainsPlan(int p, float x, float z)
    {
        if (x < minX[p] - InsideTolerance || x > maxX[p] + InsideTolerance || z < minZ[p] - InsideTolerance || z > maxZ[p] + InsideTolerance)
            return false;
        int s = polygonStart[p], e = polygonStart[p + 1];
        bool anyPositive = false, anyNegative = false;
        const float tolerance2 = InsideTolerance * InsideTolerance;
        for (int i = s; i < e; i++)
        {
            var a = vertices[i];
            var b = vertices[i + 1 < e ? i + 1 : s];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            // side / |edge| is the distance from the edge's line; compared squared to keep roots out of the loop.
            float side = ex * (z - a.Z) - ez * (x - a.X);
            float limit = tolerance2 * (ex * ex + ez * ez);
            if (side > 0f && side * side > limit)
                anyPositive = true;
            else if (side < 0f && side * side > limit)
                anyNegative = true;
            if (anyPositive && anyNegative)
                return false;
        }
        return true;
    }

    /// <summary>Surface height of polygon <paramref name="p"/> at (x, z), which should lie inside it seen from above.</summary>
    internal float HeightAt(int p, float x, float z)
    {
        int s = polygonStart[p], e = polygonStart[p + 1];
        var a = vertices[s];
        float best = float.PositiveInfinity, bestHeight = centers[p].Y;
        // Fan triangles from the first corner; the one holding the point gives the height.
        for (int i = s + 1; i + 1 < e; i++)
        {
            var b = vertices[i];
            var c = vertices[i + 1];
            float d = Cross2(b - a, c - a);
            if (MathF.Abs(d) < 1e-12f)
                continue;
            var q = new Vec3(x, 0f, z);
            float wb = Cross2(q - a, c - a) / d;
            float wc = Cross2(b - a, q - a) / d;
            float wa = 1f - wb - wc;
            float outside = MathF.Max(0f, -MathF.Min(wa, MathF.Min(wb, wc)));
            if (outside < best)
            {
                best = outside;
                bestHeight = a.Y * wa + b.Y * wb + c.Y * wc;
                if (outside == 0f)
                    break;
            }
        }
        return bestHeight;
    }

    /// <summary>
    /// The point of polygon <paramref name="p"/> nearest to <paramref name="point"/> seen from above, on its surface:
    /// the point straight below or above when it lies over the polygon, else the nearest point of its border.
    /// </summary>
    internal Vec3 ClosestPoint(int p, Vec3 point)
    {
        if (ContainsPlan(p, point.X, point.Z))
            return new Vec3(point.X, HeightAt(p, point.X, point.Z), point.Z);
        int s = polygonStart[p], e = polygonStart[p + 1];
        float best = float.PositiveInfinity;
        var result = centers[p];
        for (int i = s; i < e; i++)
        {
            var a = vertices[i];
            var b = vertices[i + 1 < e ? i + 1 : s];
            var on = ClosestOnSegmentPlan(a, b, point);
            float dx = on.X - point.X, dz = on.Z - point.Z;
            float d = dx * dx + dz * dz;
            if (d < best)
            {
                best = d;
                result = on;
            }
        }
        return result;
    }

    /// <summary>The point of segment a–b nearest to <paramref name="point"/> seen from above, its height along the segment.</summary>
    internal static Vec3 ClosestOnSegmentPlan(Vec3 a, Vec3 b, Vec3 point)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len2 = ex * ex + ez * ez;
        float t = len2 > 0f ? ((point.X - a.X) * ex + (point.Z - a.Z) * ez) / len2 : 0f;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return a + (b - a) * t;
    }

    /// <summary>Horizontal distance from (x, z) to the plan-view box of polygon <paramref name="p"/>.</summary>
    internal float BoxDistance(int p, float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(minX[p] - x, x - maxX[p]));
        float dz = MathF.Max(0f, MathF.Max(minZ[p] - z, z - maxZ[p]));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private void BuildGrid()
    {
        int polygons = PolygonCount;
        if (polygons == 0)
        {
            gridWidth = gridDepth = 0;
            gridStart = [0];
            return;
        }
        var min = Bounds.Min;
        var size = Bounds.Size;
        float area = MathF.Max(size.X * size.Z, 1e-6f);
        // About two polygons per cell on average, never more cells than four per polygon.
        float cell = MathF.Sqrt(area / polygons) * 1.4f;
        cell = MathF.Max(cell, MathF.Max(size.X, size.Z) / 2048f);
        cell = MathF.Max(cell, 1e-3f);
        gridCell = cell;
        gridMinX = min.X;
        gridMinZ = min.Z;
        gridWidth = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        gridDepth = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        var counts = new int[gridWidth * gridDepth + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? (int[])counts.Clone() : null;
            for (int p = 0; p < polygons; p++)
            {
                GridRange(minX[p], minZ[p], out int x0, out int z0);
                GridRange(maxX[p], maxZ[p], out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * gridWidth + x;
                        if (fill is null)
                            counts[c + 1]++;
                        else
                            gridItems[fill[c]++] = p;
                    }
                }
            }
            if (pass == 0)
            {
                for (int c = 0; c < gridWidth * gridDepth; c++)
                    counts[c + 1] += counts[c];
                gridItems = new int[counts[^1]];
            }
        }
        gridStart = counts;
    }

    /// <summary>The grid cell holding (x, z), clamped to the grid.</summary>
    internal void GridRange(float x, float z, out int cx, out int cz)
    {
        cx = Math.Clamp((int)MathF.Floor((x - gridMinX) / gridCell), 0, gridWidth - 1);
        cz = Math.Clamp((int)MathF.Floor((z - gridMinZ) / gridCell), 0, gridDepth - 1);
    }
}
