using ZelvoLib.Math;

namespace ZelvoGame.Templates;

public sealed partial class BezierSpline
{
    /// <summary>A walker at the first point.</summary>
    public SplineWalker GetStartWalker() => new()
    {
        currentCurveIdx = 0,
        currentDistance = 0f,
        currentPos = Transform.TransformPoint(points[0]),
        t = 0f,
    };

    /// <summary>A walker at the last point, at the full length of the last curve.</summary>
    public SplineWalker GetEndWalker()
    {
        int last = CurveCount - 1;
        return new SplineWalker
        {
            currentCurveIdx = last,
            currentDistance = lengths[last],
            currentPos = Transform.TransformPoint(points[^1]),
            t = 1f,
        };
    }

    /// <summary>A walker at global parameter <paramref name="t"/> (clamped to 0..1).</summary>
    public SplineWalker GetWalker(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t >= 1f)
            return GetEndWalker();
        float scaled = t * CurveCount;
        int curve = (int)scaled;
        return new SplineWalker
        {
            currentCurveIdx = curve,
            currentDistance = BezierMath.GetLengthSimpsons(points, curve * 3, 0f, scaled - curve),
            currentPos = GetPointWorld(t),
            t = t,
        };
    }

    /// <summary>Moves <paramref name="walker"/> forward by <paramref name="distance"/> (local units); past the end it becomes the end walker.</summary>
    public void Walk(ref SplineWalker walker, float distance)
    {
        float d = walker.currentDistance + distance;
        int curve = walker.currentCurveIdx;
        int n = CurveCount;
        while (curve < n && d >= lengths[curve])
        {
            d -= lengths[curve];
            curve++;
        }
        if (curve >= n)
        {
            walker = GetEndWalker();
            return;
        }
        Place(ref walker, curve, d);
    }

    /// <summary>Moves <paramref name="walker"/> back by <paramref name="distance"/> (local units); before the start it becomes the start walker.</summary>
    public void WalkBack(ref SplineWalker walker, float distance)
    {
        float d = walker.currentDistance - distance;
        int curve = walker.currentCurveIdx;
        while (d < 0f && curve > 0)
        {
            curve--;
            d += lengths[curve];
        }
        if (d < 0f)
        {
            walker = GetStartWalker();
            return;
        }
        Place(ref walker, curve, d);
    }

    /// <summary>Arc length (local units) from <paramref name="wFrom"/> to <paramref name="wTo"/>: negative when <paramref name="wTo"/> lies before <paramref name="wFrom"/>.</summary>
    public float GetSignedDistance(SplineWalker wFrom, SplineWalker wTo)
    {
        float sign = wFrom.t > wTo.t ? -1f : 1f;
        return sign * Distance(wFrom, wTo);
    }

    /// <summary>Arc length (local units) between two walkers, whichever comes first.</summary>
    public float Distance(SplineWalker w1, SplineWalker w2)
    {
        var (lower, upper) = w1.t > w2.t ? (w2, w1) : (w1, w2);
        float sum = 0f;
        for (int c = lower.currentCurveIdx; c < upper.currentCurveIdx; c++)
            sum += lengths[c];
        return sum - lower.currentDistance + upper.currentDistance;
    }

    /// <summary>
    /// The walker nearest to world point <paramref name="pos"/>, searched on the straight segments between the
    /// samples taken when the behaviour woke (the first of equally near segments wins).
    /// </summary>
    public SplineWalker GetClosestPoint(Vec3 pos)
    {
        var samples = samplePoints;
        if (samples.Length == 0)
            return GetStartWalker();
        if (samples.Length == 1)
            return GetWalker(samples[0].t);
        int best = 0;
        var bestPoint = samples[0].pos;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i + 1 < samples.Length; i++)
        {
            var c = Vec3Math.GetClosestPointOnLineSegment(pos, samples[i].pos, samples[i + 1].pos);
            float sq = Vec3.DistanceSquared(pos, c);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
                bestPoint = c;
            }
        }
        var s = samples[best];
        var next = samples[best + 1];
        float segment = Vec3.Distance(s.pos, next.pos);
        float t = segment > 0f ? s.t + (next.t - s.t) * Vec3.Distance(bestPoint, s.pos) / segment : s.t;
        return GetWalker(t);
    }

    /// <summary>
    /// Samples the spline every <see cref="SamplePointGapLength"/> or a little less, from the start (the end point
    /// itself is not sampled). Needs current <see cref="lengths"/>.
    /// </summary>
    public void BuildSamples()
    {
        int n = totalLength > 0f ? (int)MathF.Ceiling(totalLength / SamplePointGapLength) : 0;
        if (samplePoints.Length != n)
            samplePoints = new Sample[n];
        if (n == 0)
            return;
        float step = totalLength / n;
        var walker = GetStartWalker();
        for (int i = 0; i < n; i++)
        {
            samplePoints[i] = new Sample(walker.t, walker.currentPos);
            Walk(ref walker, step);
        }
    }

    private void Place(ref SplineWalker walker, int curve, float d)
    {
        walker.currentCurveIdx = curve;
        walker.currentDistance = d;
        float u = BezierMath.GetTValueAtDistance(points, curve * 3, d, lengths[curve]);
        walker.currentPos = Transform.TransformPoint(BezierMath.GetPoint(points, curve * 3, u));
        walker.t = (u + curve) / CurveCount;
    }
}
