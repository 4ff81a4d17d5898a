using Engine;

namespace ZelvoLib;

public static partial class ZelMath
{
    /// <summary>
    /// Rounds the corners of a polyline with circular arcs of <paramref name="radius"/>, sampled every
    /// <paramref name="smoothingStepAngle"/> degrees. Without <paramref name="loop"/> the end points stay as they are;
    /// with it every point is a corner. Where a corner's legs are too short for the radius, the radius shrinks to fit
    /// and stays shrunk for the rest of the line. Consecutive equal points are merged.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="smoothingStepAngle"/> is not positive (the arcs would never end).</exception>
    public static List<Vec2> SmoothLine(IReadOnlyList<Vec2> points, float radius, float smoothingStepAngle, bool loop)
    {
        if (!(smoothingStepAngle > 0f))
            throw new ArgumentOutOfRangeException(nameof(smoothingStepAngle), smoothingStepAngle, "The step between arc samples must be a positive angle.");
        int n = points.Count;
        var result = new List<Vec2>(n * 4);
        if (!loop)
            AppendDistinct(result, points[0]);
        int first = loop ? 0 : 1, last = loop ? n - 1 : n - 2;
        for (int i = first; i <= last; i++)
        {
            Vec2 a = points[RepeatIndex(i - 1, n)], c = points[i], b = points[RepeatIndex(i + 1, n)];
            RoundCorner(result, a, c, b, ref radius, smoothingStepAngle);
        }
        if (!loop)
            AppendDistinct(result, points[n - 1]);
        return result;
    }

    /// <summary>
    /// <paramref name="nPoints"/> points on a circle, counter-clockwise, the first straight above the centre.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="nPoints"/> is negative.</exception>
    public static Vec2[] ShapeCircle(Vec2 center, float radius, int nPoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nPoints);
        var result = new Vec2[nPoints];
        float step = 360f / nPoints;
        for (int i = 0; i < nPoints; i++)
            result[i] = center + Rotate(new Vec2(0f, radius), step * i);
        return result;
    }

    /// <summary>The 2D circle in the plane z = center.z.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="nPoints"/> is negative.</exception>
    public static Vec3[] ShapeCircle(Vec3 center, float radius, int nPoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nPoints);
        var result = new Vec3[nPoints];
        float step = 360f / nPoints;
        for (int i = 0; i < nPoints; i++)
            result[i] = center + new Vec3(Rotate(new Vec2(0f, radius), step * i), 0f);
        return result;
    }

    /// <summary>Corners of an axis-aligned rectangle: top-left, top-right, bottom-right, bottom-left.</summary>
    public static Vec2[] ShapeRect(Vec2 center, Vec2 size)
    {
        Vec2 h = size / 2f;
        return
        [
            center + new Vec2(-h.X, h.Y),
            center + new Vec2(h.X, h.Y),
            center + new Vec2(h.X, -h.Y),
            center + new Vec2(-h.X, -h.Y),
        ];
    }

    /// <summary>Length of the polyline, closed back to the first point when <paramref name="loop"/> is set.</summary>
    public static float GetLineLength(Vec2[] points, bool loop)
    {
        float length = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
            length += Vec2.Distance(points[i], points[i + 1]);
        if (loop && points.Length > 0)
            length += Vec2.Distance(points[0], points[^1]);
        return length;
    }

    /// <summary>
    /// Walks <paramref name="movement"/> further along the closed polyline (the last point connects back to the first)
    /// from segment <paramref name="currentIdx"/>, <paramref name="currentDis"/> along it. A walk that ends exactly on
    /// a point stays on the segment that ends there. A closed path of zero length, or an infinite walk, stops after one
    /// lap instead of spinning forever.
    /// </summary>
    public static void NextPoint(Vec2[] points, ref int currentIdx, ref float currentDis, float movement)
    {
        float b = currentDis + movement;
        int n = points.Length;
        int stepsInLap = 0;
        float lapLength = 0f;
        while (true)
        {
            int next = currentIdx + 1 < n ? currentIdx + 1 : 0;
            float segment = Vec2.Distance(points[next], points[currentIdx]);
            if (!(b > segment))
                break;
            currentIdx = next;
            b -= segment;
            lapLength += segment;
            if (++stepsInLap == n)
            {
                if (lapLength == 0f || !float.IsFinite(b))
                    break;
                stepsInLap = 0;
                lapLength = 0f;
            }
        }
        currentDis = b;
    }

    /// <summary>
    /// Appends to <paramref name="result"/> points spaced <paramref name="distanceBetweenPoints"/> apart along the
    /// open path, plus both ends.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// The spacing is not a positive finite number, or the path's last point is not farther than one spacing from its
    /// first (the walk would wrap round the closing segment and never reach the end).
    /// </exception>
    public static void SamplePath(Vec2[] points, List<Vec2> result, float distanceBetweenPoints)
    {
        int lastIdx = points.Length - 1;
        if (lastIdx == 0)
        {
            result.Add(points[0]);
            return;
        }
        if (!(distanceBetweenPoints > 0f) || !float.IsFinite(distanceBetweenPoints))
            throw new ArgumentOutOfRangeException(nameof(distanceBetweenPoints), distanceBetweenPoints, "The spacing of the samples must be a positive number.");
        if (!(Vec2.Distance(points[0], points[lastIdx]) > distanceBetweenPoints))
            throw new ArgumentOutOfRangeException(nameof(points), "The path's last point must lie farther than one spacing from its first; a closed path cannot be sampled as an open one.");

        result.Add(points[0]);
        int idx = 0;
        float dis = 0f;
        NextPoint(points, ref idx, ref dis, distanceBetweenPoints);
        while (idx != lastIdx)
        {
            result.Add(points[idx] + Vec2.Normalize(points[idx + 1] - points[idx]) * dis);
            NextPoint(points, ref idx, ref dis, distanceBetweenPoints);
        }
        if (Vec2.Distance(result[^1], points[lastIdx]) >= Epsilon)
            result.Add(points[lastIdx]);
    }

    /// <summary>Hermite curve from <paramref name="p1"/> (t = 0) to <paramref name="p2"/> (t = 1), shaped by its neighbours.</summary>
    public static Vec2 HermiteInterpolate(Vec2 p0, Vec2 p1, Vec2 p2, Vec2 p3, float t, float tension, float bias)
    {
        float k = (1f - tension) / 2f;
        Vec2 m0 = (p1 - p0) * (1f + bias) * k + (p2 - p1) * (1f - bias) * k;
        Vec2 m1 = (p2 - p1) * (1f + bias) * k + (p3 - p2) * (1f - bias) * k;
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p1 + (t3 - 2f * t2 + t) * m0 + (t3 - t2) * m1 + (3f * t2 - 2f * t3) * p2;
    }

    private static void RoundCorner(List<Vec2> result, Vec2 a, Vec2 c, Vec2 b, ref float radius, float stepAngle)
    {
        Vec2 ea = c - a, eb = c - b;
        float la = ea.Length(), lb = eb.Length();
        float theta = (MathF.Atan2(ea.Y, ea.X) - MathF.Atan2(eb.Y, eb.X)) / 2f;
        float tan = MathF.Abs(MathF.Tan(theta));
        float seg = radius / tan;
        float half = MathF.Min(la, lb) / 2f;
        if (seg > half)
        {
            seg = half;
            radius = half * tan;
        }
        Vec2 q1 = c - ea * (seg / la);
        Vec2 q2 = c - eb * (seg / lb);
        Vec2 w = 2f * c - q1 - q2;
        Vec2 m = c - w * (MathF.Sqrt(radius * radius + seg * seg) / w.Length());
        float alpha = SignedAngle(q1 - m, q2 - m);
        float steps = MathF.Abs(alpha) / stepAngle;
        int k = float.IsNaN(steps) ? 0 : (int)MathF.Min(steps, int.MaxValue);
        if (k < 2)
        {
            AppendDistinct(result, c);
            return;
        }
        Vec2 u = Vec2.Normalize(q1 - m);
        for (int j = 0; j <= k; j++)
            AppendDistinct(result, m + radius * Rotate(u, alpha * j / k));
    }

    private static void AppendDistinct(List<Vec2> list, Vec2 p)
    {
        if (list.Count == 0 || list[^1] != p)
            list.Add(p);
    }
}
