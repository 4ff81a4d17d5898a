using Engine;

namespace ZelvoGame.Templates;

public sealed partial class BezierSpline
{
    /// <summary>
    /// The first point index of the curve that global parameter <paramref name="t"/> falls on, leaving the local
    /// parameter in <paramref name="t"/>: t ≥ 1 selects the last curve at 1; otherwise t is clamped to 0..1.
    /// </summary>
    public int GetIdx(ref float t)
    {
        if (t >= 1f)
        {
            t = 1f;
            return points.Length - 4;
        }
        t = Math.Clamp(t, 0f, 1f) * CurveCount;
        int curve = (int)t;
        t -= curve;
        return curve * 3;
    }

    /// <summary>The global parameter of local parameter <paramref name="curveT"/> on curve <paramref name="curveIdx"/>.</summary>
    public float GetT(int curveIdx, float curveT) => (curveIdx + curveT) / CurveCount;

    /// <summary>The world point at global parameter <paramref name="t"/>.</summary>
    public Vec3 GetPointWorld(float t)
    {
        int idx = GetIdx(ref t);
        return Transform.TransformPoint(BezierMath.GetPoint(points, idx, t));
    }

    /// <summary>The derivative at global parameter <paramref name="t"/> carried to world space as a vector (rotation and scale, no translation).</summary>
    public Vec3 GetVelocity(float t)
    {
        int i = GetIdx(ref t);
        return Transform.TransformVector(GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t));
    }

    /// <summary>The unit world direction of travel at <paramref name="t"/>; zero where the spline stands still.</summary>
    public Vec3 GetDirection(float t) => MathX.NormalizeSafe(GetVelocity(t));

    /// <summary>The world point at arc length <paramref name="distance"/> (local units) from the start, clamped to the ends.</summary>
    public Vec3 GetPointAtDistance(float distance)
    {
        if (distance >= totalLength)
            return Transform.TransformPoint(points[^1]);
        if (distance <= float.Epsilon)
            return Transform.TransformPoint(points[0]);
        int n = CurveCount;
        int c = 0;
        while (c < n && distance >= lengths[c])
        {
            distance -= lengths[c];
            c++;
        }
        if (c >= n)
            return Transform.TransformPoint(points[^1]);
        float u = BezierMath.GetTValueAtDistance(points, c * 3, distance, lengths[c]);
        return Transform.TransformPoint(BezierMath.GetPoint(points, c * 3, u));
    }

    /// <summary>The first derivative of one cubic curve in Bernstein form at <paramref name="t"/> (clamped to 0..1).</summary>
    public static Vec3 GetFirstDerivative(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float a = 1f - t;
        return 3f * a * a * (p1 - p0) + 6f * a * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }
}
