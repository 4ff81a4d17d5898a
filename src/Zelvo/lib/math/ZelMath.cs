using Engine;

namespace ZelvoLib;

/// <summary>
/// Stateless 2D geometry (polygons, triangles, lines, angles, curves and sampled shapes) plus a few scalar helpers.
/// Angles are in degrees unless a member says otherwise; y points up, so counter-clockwise is the positive turn.
/// Degenerate input gives the plain arithmetic result (infinities or NaN), never an error of its own.
/// </summary>
public static partial class ZelMath
{
    /// <summary>
    /// The smallest positive float. Comparisons against it treat only exact (or denormal) zeros as zero, so an edge
    /// point is "on" a triangle only when its cross product really vanishes.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>Even-odd crossing test; an empty polygon contains nothing.</summary>
    public static bool IsInsidePolygon(IReadOnlyList<Vec2> polygon, Vec2 point)
    {
        bool inside = false;
        int n = polygon.Count;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vec2 pi = polygon[i], pj = polygon[j];
            if ((point.Y < pj.Y) != (point.Y < pi.Y) &&
                point.X < (pj.X - pi.X) * (point.Y - pi.Y) / (pj.Y - pi.Y) + pi.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Projection of <paramref name="vec"/> onto the line along <paramref name="projectOnNormalized"/> (which need not be unit).</summary>
    public static Vec3 Project(Vec3 vec, Vec3 projectOnNormalized) =>
        Vec3.Dot(vec, projectOnNormalized) / Vec3.Dot(projectOnNormalized, projectOnNormalized) * projectOnNormalized;

    /// <inheritdoc cref="Project(Vec3, Vec3)"/>
    public static Vec2 Project(Vec2 vec, Vec2 projectOnNormalized) =>
        Vec2.Dot(vec, projectOnNormalized) / Vec2.Dot(projectOnNormalized, projectOnNormalized) * projectOnNormalized;

    /// <summary>Wraps <paramref name="idx"/> into [0, arrayLength): -1 becomes the last index.</summary>
    public static int RepeatIndex(int idx, int arrayLength)
    {
        int r = idx % arrayLength;
        return r < 0 ? r + arrayLength : r;
    }

    /// <summary>Steps forward from <paramref name="from"/> to <paramref name="to"/> in a ring of <paramref name="arrayLength"/> indices.</summary>
    public static int IdxClockwiseDistance(int from, int to, int arrayLength)
    {
        int d = to - from;
        return d < 0 ? d + arrayLength : d;
    }

    /// <summary>
    /// Barycentric weights of <paramref name="p"/> as (weight of B, weight of C, weight of A), or (-1, -1, -1) when
    /// the triangle is taken as collinear (its edge slopes through B agree within 0.001 or are undefined).
    /// </summary>
    public static Vec3 Barycentric(Vec3 p, Vec3 triangleA, Vec3 triangleB, Vec3 triangleC)
    {
        float s1 = (triangleA.X - triangleB.X) / (triangleA.Y - triangleB.Y);
        float s2 = (triangleC.X - triangleB.X) / (triangleC.Y - triangleB.Y);
        if (float.IsNaN(s1) || float.IsNaN(s2) || MathF.Abs(s1 - s2) <= 0.001f)
            return new Vec3(-1f, -1f, -1f);

        Vec3 e0 = triangleB - triangleA, e1 = triangleC - triangleA, e2 = p - triangleA;
        float d00 = Vec3.Dot(e0, e0), d01 = Vec3.Dot(e0, e1), d11 = Vec3.Dot(e1, e1);
        float d20 = Vec3.Dot(e2, e0), d21 = Vec3.Dot(e2, e1);
        float den = d00 * d11 - d01 * d01;
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        return new Vec3(v, w, 1f - v - w);
    }

    /// <summary>Inside or on an edge of the triangle, whichever way it is wound.</summary>
    public static bool DoesTriangleContains(Vec2 triangleA, Vec2 triangleB, Vec2 triangleC, Vec2 point)
    {
        float z1 = ZeroIfTiny(Cross(triangleB - triangleA, point - triangleA));
        float z2 = ZeroIfTiny(Cross(triangleC - triangleB, point - triangleB));
        float z3 = ZeroIfTiny(Cross(triangleA - triangleC, point - triangleC));
        return (z1 <= 0f && z2 <= 0f && z3 <= 0f) || (z1 >= 0f && z2 >= 0f && z3 >= 0f);
    }

    /// <summary>Inside or on an edge of a counter-clockwise triangle; a clockwise triangle contains no point off its edges.</summary>
    public static bool InsideTriangle(Vec2 a, Vec2 b, Vec2 c, Vec2 p) =>
        (c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X) >= 0f &&
        (a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X) >= 0f &&
        (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0f;

    /// <summary>
    /// Whether two segments cross, ignoring hits within 1e-5 of either end of either segment; with
    /// <paramref name="shouldIncludeEndPoints"/> hits exactly at those margins count. Parallel segments never cross.
    /// </summary>
    public static bool AreLinesIntersecting(Vec2 l1_p1, Vec2 l1_p2, Vec2 l2_p1, Vec2 l2_p2, bool shouldIncludeEndPoints)
    {
        const float lo = 1e-5f, hi = 0.99999f;
        float den = (l1_p2.X - l1_p1.X) * (l2_p2.Y - l2_p1.Y) - (l1_p2.Y - l1_p1.Y) * (l2_p2.X - l2_p1.X);
        if (den == 0f)
            return false;
        float ua = ((l2_p2.X - l2_p1.X) * (l1_p1.Y - l2_p1.Y) - (l2_p2.Y - l2_p1.Y) * (l1_p1.X - l2_p1.X)) / den;
        float ub = ((l1_p2.X - l1_p1.X) * (l1_p1.Y - l2_p1.Y) - (l1_p2.Y - l1_p1.Y) * (l1_p1.X - l2_p1.X)) / den;
        return shouldIncludeEndPoints
            ? ua >= lo && ua <= hi && ub >= lo && ub <= hi
            : ua > lo && ua < hi && ub > lo && ub < hi;
    }

    /// <summary>
    /// Intersection of the lines p1-p2 and p3-p4. <paramref name="lineIntersects"/>: the infinite lines meet (false
    /// for parallel lines, whose outputs are all NaN; coincident lines report true with NaN points).
    /// <paramref name="segmentIntersects"/>: the meeting point lies on both segments. <paramref name="closeP1"/> and
    /// <paramref name="closeP2"/> are the points of each segment closest to the other line's meeting parameter.
    /// </summary>
    public static void FindLineIntersection(Vec2 p1, Vec2 p2, Vec2 p3, Vec2 p4,
        out bool lineIntersects, out bool segmentIntersects, out Vec2 intersection, out Vec2 closeP1, out Vec2 closeP2)
    {
        Vec2 d12 = p2 - p1, d34 = p4 - p3;
        float den = d12.Y * d34.X - d12.X * d34.Y;
        float t1 = ((p1.X - p3.X) * d34.Y + (p3.Y - p1.Y) * d34.X) / den;
        if (float.IsInfinity(t1))
        {
            lineIntersects = false;
            segmentIntersects = false;
            intersection = closeP1 = closeP2 = new Vec2(float.NaN, float.NaN);
            return;
        }
        lineIntersects = true;
        intersection = p1 + d12 * t1;
        float t2 = ((p3.X - p1.X) * d12.Y + (p1.Y - p3.Y) * d12.X) / -den;
        segmentIntersects = t1 >= 0f && t1 <= 1f && t2 >= 0f && t2 <= 1f;
        closeP1 = p1 + d12 * Clamp01KeepNaN(t1);
        closeP2 = p3 + d34 * Clamp01KeepNaN(t2);
    }

    /// <summary>True when the segments p1-p2 and p3-p4 meet; <paramref name="intersection"/> is where their lines meet.</summary>
    public static bool FindLineSegmentIntersection(Vec2 p1, Vec2 p2, Vec2 p3, Vec2 p4, out Vec2 intersection)
    {
        FindLineIntersection(p1, p2, p3, p4, out _, out bool segment, out intersection, out _, out _);
        return segment;
    }

    /// <summary>True when the infinite lines through p1-p2 and p3-p4 meet; <paramref name="intersection"/> is where.</summary>
    public static bool FindLineIntersection(Vec2 p1, Vec2 p2, Vec2 p3, Vec2 p4, out Vec2 intersection)
    {
        FindLineIntersection(p1, p2, p3, p4, out bool line, out _, out intersection, out _, out _);
        return line;
    }

    /// <summary>Unit normal of the line p1-p2 on the side away from <paramref name="sideP"/> (left of the direction when sideP lies on the line).</summary>
    public static Vec2 GetNormal(Vec2 lineP1, Vec2 lineP2, Vec2 sideP)
    {
        Vec2 d = lineP2 - lineP1;
        bool positive = Cross(sideP - lineP1, d) >= 0f;
        Vec2 n = positive ? new Vec2(-d.Y, d.X) : new Vec2(d.Y, -d.X);
        return n / d.Length();
    }

    /// <summary>Twice the triangle's area is below 0.0001.</summary>
    public static bool AreColinear(Vec2 p1, Vec2 p2, Vec2 p3) =>
        MathF.Abs(p2.X * (p3.Y - p1.Y) + p1.X * (p2.Y - p3.Y) + p3.X * (p1.Y - p2.Y)) < 0.0001f;

    /// <summary>Unsigned angle at <paramref name="lineStart"/> between the line and the point, 0 to 180.</summary>
    public static float AngleBetweenLineAndPoint(Vec2 lineStart, Vec2 lineEnd, Vec2 point) =>
        Angle(lineEnd - lineStart, point - lineStart);

    /// <summary><paramref name="normal"/> turned to the same half-space as <paramref name="surfaceNormal"/>.</summary>
    public static Vec2 FixNormal(Vec2 normal, Vec2 surfaceNormal) =>
        Vec2.Dot(normal, surfaceNormal) < 0f ? -normal : normal;

    /// <summary>Both negative, both positive, or both exactly zero.</summary>
    public static bool AreSignsSame(float a, float b) =>
        (a < 0f && b < 0f) || (a > 0f && b > 0f) || (a == 0f && b == 0f);

    /// <summary>Angle in [0, 360) by which <paramref name="from"/> must turn clockwise to reach <paramref name="to"/>.</summary>
    public static float ClockwiseAngle(Vec2 from, Vec2 to) => ClockwiseFromSigned(SignedAngle(from, to));

    /// <summary>As the 2D form, turning negatively about <paramref name="axis"/>.</summary>
    public static float ClockwiseAngle(Vec3 from, Vec3 to, Vec3 axis) =>
        ClockwiseFromSigned(Rotations.SignedAngle(from, to, axis));

    /// <summary>Unsigned angle between two 2D vectors in degrees, 0 to 180; 0 when either is (near) zero.</summary>
    public static float Angle(Vec2 a, Vec2 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        return MathF.Acos(System.Math.Clamp(Vec2.Dot(a, b) / denom, -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="a"/> to <paramref name="b"/>, counter-clockwise positive; a zero cross product counts as positive.</summary>
    public static float SignedAngle(Vec2 a, Vec2 b)
    {
        float angle = Angle(a, b);
        return a.X * b.Y - a.Y * b.X >= 0f ? angle : -angle;
    }

    /// <summary>Whether the closed path winds clockwise (y up); an empty path is not clockwise.</summary>
    public static bool IsPathClockwise(Vec2[] path) => IsClockwise(path);

    /// <inheritdoc cref="IsPathClockwise"/>
    public static bool IsClockwise(IReadOnlyList<Vec2> path)
    {
        float sum = 0f;
        int n = path.Count;
        for (int i = 0; i < n; i++)
        {
            Vec2 a = path[i], b = path[(i + 1) % n];
            sum += (b.X - a.X) * (b.Y + a.Y);
        }
        return sum > 0f;
    }

    /// <summary>0 below <paramref name="min"/>, 1 above <paramref name="max"/>, linear in between (a clamped ramp, not the cubic).</summary>
    public static float SmoothStep(float value, float min, float max)
    {
        if (value < min)
            return 0f;
        if (value > max)
            return 1f;
        return (value - min) / (max - min);
    }

    /// <summary>z of the cross product of two vectors in the xy plane.</summary>
    internal static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Rotates counter-clockwise by <paramref name="degrees"/>.</summary>
    internal static Vec2 Rotate(Vec2 v, float degrees)
    {
        float rad = degrees * MathX.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vec2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private static float ClockwiseFromSigned(float signed) => signed > 0f ? 360f - signed : 0f - signed;

    private static float ZeroIfTiny(float v) => MathF.Abs(v) < Epsilon ? 0f : v;

    // NaN stays NaN, so coincident lines report NaN closest points.
    private static float Clamp01KeepNaN(float t) => t < 0f ? 0f : t > 1f ? 1f : t;
}
