using Engine;

namespace Splines;

/// <summary>
/// A path through control points in the object's local space, evaluated in world space. A percent in [0, 1] names a
/// place on the path: 0 is the first point, 1 the last (or the first again when closed), and each segment between
/// neighbouring points spans an equal share. Distances go through an arc-length table rebuilt when the points or
/// the object's pose change, so travel and projection are cheap per call and allocate nothing.
/// </summary>
public sealed class SplinePath : Behaviour
{
    /// <summary>Control points in local space; call <see cref="Rebuild"/> after editing them by hand.</summary>
    public List<SplinePoint> points = new();

    public SplineKind kind = SplineKind.CatmullRom;

    /// <summary>When true the path returns from the last point to the first.</summary>
    public bool closed;

    /// <summary>Table samples per segment (more gives more exact lengths and projections).</summary>
    public int samplesPerSegment = 16;

    private Vec3[] tablePositions = [];
    private double[] tableLengths = [];
    private int tableCount;
    private int builtForVersion = -1;
    private int builtForPoints = -1;
    private bool dirty = true;
    private int version;

    /// <summary>Number of control points.</summary>
    public int PointCount => points.Count;

    /// <summary>Number of segments: points − 1, or points when closed.</summary>
    public int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    /// <summary>
    /// Grows each time the points are replaced or <see cref="Rebuild"/> is called, so that generators built from the
    /// path (the road mesh) can tell that they are stale. Moving the path's object does not change it.
    /// </summary>
    public int Version => version;

    /// <summary>Marks the cached table and everything built from the path stale (after editing <see cref="points"/>, <see cref="kind"/> or <see cref="closed"/>).</summary>
    public void Rebuild()
    {
        dirty = true;
        version++;
    }

    /// <summary>Replaces the control points.</summary>
    public void SetPoints(IEnumerable<SplinePoint> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
        Rebuild();
    }

    /// <summary>Control point <paramref name="index"/>, with its position in world space when <paramref name="world"/> is true.</summary>
    public SplinePoint GetPoint(int index, bool world = true)
    {
        var p = points[index];
        if (world)
        {
            p.position = Transform.TransformPoint(p.position);
            p.normal = Transform.TransformDirection(p.normal);
        }
        return p;
    }

    /// <summary>The sample at <paramref name="percent"/> (clamped to 0..1).</summary>
    public SplineSample Evaluate(double percent)
    {
        var s = new SplineSample();
        Evaluate(percent, ref s);
        return s;
    }

    /// <summary>Fills <paramref name="sample"/> with the state at <paramref name="percent"/> (clamped to 0..1).</summary>
    public void Evaluate(double percent, ref SplineSample sample)
    {
        percent = Math.Clamp(percent, 0.0, 1.0);
        sample.percent = percent;
        int n = points.Count;
        if (n == 0)
        {
            sample.position = Transform.Position;
            sample.forward = Transform.Forward;
            sample.up = Transform.Up;
            sample.size = 1f;
            sample.color = Color.White;
            return;
        }
        if (n == 1)
        {
            var only = points[0];
            sample.position = Transform.TransformPoint(only.position);
            sample.forward = Transform.Forward;
            sample.up = MathX.NormalizeSafe(Transform.TransformDirection(only.normal));
            sample.size = only.size;
            sample.color = only.color;
            return;
        }
        Locate(percent, out int seg, out float t);
        var local = LocalPosition(seg, t);
        var tangent = LocalTangent(seg, t);
        var a = points[seg];
        var b = points[Index(seg + 1)];
        var normal = Vec3.Lerp(a.normal, b.normal, t);
        var fwd = MathX.NormalizeSafe(Transform.TransformDirection(tangent));
        if (fwd == Vec3.Zero)
            fwd = Transform.Forward;
        var up = Transform.TransformDirection(normal);
        up = MathX.NormalizeSafe(up - fwd * Vec3.Dot(up, fwd));
        if (up == Vec3.Zero)
            up = MathF.Abs(fwd.Y) < 0.99f ? Vec3.UnitY : Vec3.UnitZ;
        sample.position = Transform.TransformPoint(local);
        sample.forward = fwd;
        sample.up = up;
        sample.size = a.size + (b.size - a.size) * t;
        sample.color = Color.LerpUnclamped(a.color, b.color, t);
    }

    /// <summary>World position at <paramref name="percent"/>.</summary>
    public Vec3 EvaluatePosition(double percent)
    {
        var s = new SplineSample();
        Evaluate(percent, ref s);
        return s.position;
    }

    /// <summary>World length of the path between two percents.</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0)
    {
        EnsureTable();
        return (float)Math.Abs(LengthAt(to) - LengthAt(from));
    }

    /// <summary>
    /// The percent reached by moving <paramref name="distance"/> world units from <paramref name="start"/> in
    /// <paramref name="direction"/>; stops at the ends.
    /// </summary>
    public double Travel(double start, float distance, TravelDirection direction = TravelDirection.Forward)
    {
        EnsureTable();
        if (tableCount < 2)
            return Math.Clamp(start, 0.0, 1.0);
        double at = LengthAt(Math.Clamp(start, 0.0, 1.0));
        double target = direction == TravelDirection.Forward ? at + distance : at - distance;
        return PercentAtLength(target);
    }

    /// <summary>The sample nearest to <paramref name="worldPoint"/> among the percents from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public SplineSample Project(Vec3 worldPoint, double from = 0.0, double to = 1.0)
    {
        var s = new SplineSample();
        Project(worldPoint, ref s, from, to);
        return s;
    }

    /// <inheritdoc cref="Project(Vec3, double, double)"/>
    public void Project(Vec3 worldPoint, ref SplineSample sample, double from = 0.0, double to = 1.0)
    {
        EnsureTable();
        if (from > to)
            (from, to) = (to, from);
        from = Math.Clamp(from, 0.0, 1.0);
        to = Math.Clamp(to, 0.0, 1.0);
        if (tableCount < 2)
        {
            Evaluate(from, ref sample);
            return;
        }
        double best = from;
        float bestDist = float.PositiveInfinity;
        int last = tableCount - 1;
        for (int i = 0; i < last; i++)
        {
            double p0 = (double)i / last, p1 = (double)(i + 1) / last;
            if (p1 < from || p0 > to)
                continue;
            var a = tablePositions[i];
            var b = tablePositions[i + 1];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 0f ? Math.Clamp(Vec3.Dot(worldPoint - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vec3.DistanceSquared(worldPoint, a + ab * u);
            if (d < bestDist)
            {
                bestDist = d;
                best = Math.Clamp(p0 + (p1 - p0) * u, from, to);
            }
        }
        Evaluate(best, ref sample);
    }

    private void Locate(double percent, out int segment, out float t)
    {
        int segments = SegmentCount;
        double x = percent * segments;
        segment = Math.Min((int)Math.Floor(x), segments - 1);
        t = (float)(x - segment);
    }

    private int Index(int i)
    {
        int n = points.Count;
        return closed ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
    }

    private Vec3 LocalPosition(int seg, float t)
    {
        var p1 = points[Index(seg)].position;
        var p2 = points[Index(seg + 1)].position;
        if (kind == SplineKind.Linear)
            return Vec3.Lerp(p1, p2, t);
        var p0 = Neighbour(seg, -1);
        var p3 = Neighbour(seg + 1, 1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vec3 LocalTangent(int seg, float t)
    {
        var p1 = points[Index(seg)].position;
        var p2 = points[Index(seg + 1)].position;
        if (kind == SplineKind.Linear)
            return p2 - p1;
        var p0 = Neighbour(seg, -1);
        var p3 = Neighbour(seg + 1, 1);
        float t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    // Beyond an open end the curve continues straight, mirroring the last segment, so the ends do not curl.
    private Vec3 Neighbour(int index, int step)
    {
        int n = points.Count;
        int j = index + step;
        if (closed || (j >= 0 && j < n))
            return points[Index(j)].position;
        var edge = points[Index(index)].position;
        var inner = points[Index(index - step)].position;
        return edge + (edge - inner);
    }

    private void EnsureTable()
    {
        int poseVersion = Transform.Version;
        if (!dirty && builtForVersion == poseVersion && builtForPoints == points.Count)
            return;
        int segments = SegmentCount;
        int per = Math.Max(1, samplesPerSegment);
        tableCount = segments == 0 ? points.Count : segments * per + 1;
        if (tablePositions.Length < tableCount)
        {
            tablePositions = new Vec3[tableCount];
            tableLengths = new double[tableCount];
        }
        double total = 0;
        for (int i = 0; i < tableCount; i++)
        {
            var pos = segments == 0 ? Transform.TransformPoint(points[i].position) : EvaluatePosition((double)i / (tableCount - 1));
            if (i > 0)
                total += Vec3.Distance(tablePositions[i - 1], pos);
            tablePositions[i] = pos;
            tableLengths[i] = total;
        }
        dirty = false;
        builtForVersion = poseVersion;
        builtForPoints = points.Count;
    }

    private double LengthAt(double percent)
    {
        if (tableCount < 2)
            return 0;
        double x = Math.Clamp(percent, 0.0, 1.0) * (tableCount - 1);
        int i = Math.Min((int)x, tableCount - 2);
        return tableLengths[i] + (tableLengths[i + 1] - tableLengths[i]) * (x - i);
    }

    private double PercentAtLength(double length)
    {
        double total = tableLengths[tableCount - 1];
        if (length <= 0)
            return 0;
        if (length >= total)
            return 1;
        int lo = 0, hi = tableCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (tableLengths[mid] <= length) lo = mid;
            else hi = mid;
        }
        double span = tableLengths[hi] - tableLengths[lo];
        double f = span > 0 ? (length - tableLengths[lo]) / span : 0;
        return (lo + f) / (tableCount - 1);
    }
}
