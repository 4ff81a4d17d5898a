using Engine;
using ZelvoLib.Math;

namespace ZelvoGame.Templates;

/// <summary>
/// Walking along a polyline given as an ordered list of at least two points. Distances are in the points' units.
/// A segment of zero length (a repeated point) is passed over.
/// </summary>
public static class PathMath
{
    /// <summary>A walker on the first point.</summary>
    public static PathWalker GetStartWalker(IReadOnlyList<Vec3> path) => new()
    {
        currentIdx = 0,
        currentDistanceToIdx = 0f,
        currentPosition = path[0],
    };

    /// <summary>A walker on the last point, at the full length of the last segment.</summary>
    public static PathWalker GetEndWalker(IReadOnlyList<Vec3> path)
    {
        int last = path.Count - 1;
        return new PathWalker
        {
            currentIdx = last - 1,
            currentDistanceToIdx = Vec3.Distance(path[last - 1], path[last]),
            currentPosition = path[last],
        };
    }

    /// <summary>
    /// The point <paramref name="currentDistanceToIdx"/> along the segment that starts at point
    /// <paramref name="currentIdx"/>. For the last point, which starts no segment, the last segment's direction is
    /// carried on beyond it.
    /// </summary>
    public static Vec3 GetPosition(IReadOnlyList<Vec3> path, int currentIdx, float currentDistanceToIdx)
    {
        int from = Math.Min(currentIdx, path.Count - 2);
        var direction = MathX.NormalizeSafe(path[from + 1] - path[from]);
        return path[currentIdx] + direction * currentDistanceToIdx;
    }

    /// <summary>Sum of the segment lengths.</summary>
    public static float GetLength(IReadOnlyList<Vec3> path)
    {
        float sum = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
            sum += Vec3.Distance(path[i], path[i + 1]);
        return sum;
    }

    /// <summary>
    /// Moves the walker forward by <paramref name="movement"/>. Returns true when it ran past the last point, where it
    /// then stands (on the last point's index, distance 0). A negative movement on the first segment places it behind
    /// the first point along that segment.
    /// </summary>
    public static bool Walk(IReadOnlyList<Vec3> path, ref PathWalker pathWalker, float movement)
    {
        float d = pathWalker.currentDistanceToIdx + movement;
        int last = path.Count - 1;
        while (pathWalker.currentIdx < last)
        {
            var start = path[pathWalker.currentIdx];
            var segment = path[pathWalker.currentIdx + 1] - start;
            float length = segment.Length();
            if (d < length)
            {
                pathWalker.currentDistanceToIdx = d;
                pathWalker.currentPosition = start + (length > 0f ? segment / length : Vec3.Zero) * d;
                return false;
            }
            pathWalker.currentIdx++;
            d -= length;
        }
        pathWalker.currentIdx = last;
        pathWalker.currentDistanceToIdx = 0f;
        pathWalker.currentPosition = path[last];
        return true;
    }

    /// <summary>
    /// Moves the walker back by <paramref name="movement"/>. Returns true while it is still on the path; false when it
    /// ran back past the first point, where it then stands as the start walker.
    /// </summary>
    public static bool WalkBack(IReadOnlyList<Vec3> path, ref PathWalker pathWalker, float movement)
    {
        float d = pathWalker.currentDistanceToIdx - movement;
        pathWalker.currentDistanceToIdx = d;
        while (d < 0f)
        {
            pathWalker.currentIdx--;
            if (pathWalker.currentIdx < 0)
            {
                pathWalker = GetStartWalker(path);
                return false;
            }
            d += Vec3.Distance(path[pathWalker.currentIdx], path[pathWalker.currentIdx + 1]);
            pathWalker.currentDistanceToIdx = d;
        }
        pathWalker.currentPosition = GetPosition(path, pathWalker.currentIdx, d);
        return true;
    }

    /// <summary>
    /// The walker at the point of the path nearest to <paramref name="pos"/>: the segment's start index, the distance
    /// from that start to the point, and the point (the earlier of equally near segments wins).
    /// </summary>
    public static PathWalker GetClosestPointOnPath(IReadOnlyList<Vec3> path, Vec3 pos)
    {
        int best = 0;
        var bestPoint = path[0];
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var c = Vec3Math.GetClosestPointOnLineSegment(pos, path[i], path[i + 1]);
            float sq = Vec3.DistanceSquared(pos, c);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
                bestPoint = c;
            }
        }
        return new PathWalker
        {
            currentIdx = best,
            currentDistanceToIdx = Vec3.Distance(path[best], bestPoint),
            currentPosition = bestPoint,
        };
    }
}
