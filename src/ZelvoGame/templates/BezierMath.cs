namespace ZelvoGame.Templates;

/// <summary>
/// Cubic Bezier curves on an array of control points: curve k of a spline uses points 3k to 3k + 3. Positions are
/// in whatever space the points are; lengths are arc lengths in that space.
/// </summary>
public static class BezierMath
{
    public const int MaxIterationNumber = 32;
    public const float DefaultTargetError = 0.001f;

    private const int SimpsonIntervals = 20;

    /// <summary>The point at <paramref name="t"/> (clamped to 0..1) of the curve starting at <paramref name="startPointIdx"/>.</summary>
    public static Vec3 GetPoint(ReadOnlySpan<Vec3> points, int startPointIdx, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float a = 1f - t;
        return a * a * a * points[startPointIdx]
            + 3f * a * a * t * points[startPointIdx + 1]
            + 3f * a * t * t * points[startPointIdx + 2]
            + t * t * t * points[startPointIdx + 3];
    }

    /// <summary>The derivative of the curve at <paramref name="t"/> (not clamped), in power form.</summary>
    public static Vec3 DeCasteljausAlgorithmDerivative(ReadOnlySpan<Vec3> points, int startIdx, float t)
    {
        var p0 = points[startIdx];
        var p1 = points[startIdx + 1];
        var p2 = points[startIdx + 2];
        var p3 = points[startIdx + 3];
        return 3f * (p1 - p0) + 6f * t * (p0 - 2f * p1 + p2) + 3f * t * t * (-p0 + 3f * p1 - 3f * p2 + p3);
    }

    /// <summary>The speed along the curve at <paramref name="t"/>: the length of the derivative.</summary>
    public static float GetArcLengthIntegrand(ReadOnlySpan<Vec3> points, int startIdx, float t) =>
        DeCasteljausAlgorithmDerivative(points, startIdx, t).Length();

    /// <summary>Arc length from <paramref name="tStart"/> to <paramref name="tEnd"/> by the composite Simpson rule over 20 intervals.</summary>
    public static float GetLengthSimpsons(ReadOnlySpan<Vec3> points, int startIdx, float tStart, float tEnd)
    {
        float h = (tEnd - tStart) / SimpsonIntervals;
        float ends = GetArcLengthIntegrand(points, startIdx, tStart) + GetArcLengthIntegrand(points, startIdx, tEnd);
        float odd = 0f;
        for (int i = 1; i < SimpsonIntervals; i += 2)
            odd += GetArcLengthIntegrand(points, startIdx, tStart + i * h);
        float even = 0f;
        for (int i = 2; i < SimpsonIntervals; i += 2)
            even += GetArcLengthIntegrand(points, startIdx, tStart + i * h);
        return h / 3f * (ends + 4f * odd + 2f * even);
    }

    /// <summary>
    /// The parameter at which the arc length from the curve's start equals <paramref name="distance"/>, by Newton's
    /// method from the guess distance / <paramref name="totalLength"/> (the curve's own length). Returns the estimate
    /// the last correction started from once a correction is smaller than <paramref name="error"/>, or after
    /// <paramref name="nMaxIterations"/> corrections. The result is not clamped.
    /// </summary>
    /// <remarks>Where the curve stands still (a handle on its joint) no correction is possible and the estimate is returned as it is.</remarks>
    public static float GetTValueAtDistance(ReadOnlySpan<Vec3> points, int startIdx, float distance, float totalLength,
        int nMaxIterations = MaxIterationNumber, float error = DefaultTargetError)
    {
        // A curve of no length has one place: its start.
        float t = totalLength > 0f ? distance / totalLength : 0f;
        for (int i = 0; i < nMaxIterations; i++)
        {
            float speed = GetArcLengthIntegrand(points, startIdx, t);
            if (!(speed > 0f))
                return t;
            float next = t - (GetLengthSimpsons(points, startIdx, 0f, t) - distance) / speed;
            if (MathF.Abs(next - t) < error)
                return t;
            t = next;
        }
        return t;
    }

    /// <summary>The point at arc length <paramref name="distance"/> from the curve's start.</summary>
    public static Vec3 GetPositionAtDistance(ReadOnlySpan<Vec3> points, int startIdx, float distance, float totalLength,
        int maxIterations = MaxIterationNumber, float error = DefaultTargetError) =>
        GetPoint(points, startIdx, GetTValueAtDistance(points, startIdx, distance, totalLength, maxIterations, error));

    /// <summary>
    /// Splits the four points of one curve at t = 0.5 (de Casteljau's construction) into the control points of its
    /// two halves: <paramref name="leftResultBuffer"/> runs from the curve's start to the middle point,
    /// <paramref name="rightResultBuffer"/> from the middle point to the curve's end. Both buffers hold at least 4.
    /// </summary>
    public static void Split(ReadOnlySpan<Vec3> points, Span<Vec3> leftResultBuffer, Span<Vec3> rightResultBuffer)
    {
        // Rows of the midpoint triangle: row r holds 4 - r points.
        Span<Vec3> row0 = stackalloc Vec3[4];
        Span<Vec3> row1 = stackalloc Vec3[3];
        Span<Vec3> row2 = stackalloc Vec3[2];
        points[..4].CopyTo(row0);
        for (int i = 0; i < 3; i++)
            row1[i] = (row0[i] + row0[i + 1]) * 0.5f;
        for (int i = 0; i < 2; i++)
            row2[i] = (row1[i] + row1[i + 1]) * 0.5f;
        var row3 = (row2[0] + row2[1]) * 0.5f;

        leftResultBuffer[0] = row0[0];
        leftResultBuffer[1] = row1[0];
        leftResultBuffer[2] = row2[0];
        leftResultBuffer[3] = row3;
        // Right: row 3 - i's point i.
        rightResultBuffer[0] = row3;
        rightResultBuffer[1] = row2[1];
        rightResultBuffer[2] = row1[2];
        rightResultBuffer[3] = row0[3];
    }
}
