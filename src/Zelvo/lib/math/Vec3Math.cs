using System.Collections;
using Engine;
using Engine.Rendering;

namespace ZelvoLib.Math;

/// <summary>Stateless 3D helpers: rays against axis planes, closest points on lines and paths, cones, Bezier curves.</summary>
public static class Vec3Math
{
    /// <summary>
    /// The element of <paramref name="list"/> whose scene object is nearest to <paramref name="pos"/> (the first one
    /// met on ties), or null for an empty sequence.
    /// </summary>
    /// <exception cref="InvalidCastException">An element is not a <typeparamref name="T"/>.</exception>
    public static T? FindClosest<T>(Vec3 pos, IEnumerable list) where T : Component
    {
        T? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (object? element in list)
        {
            var candidate = (T)element!;
            float sq = Vec3.DistanceSquared(candidate.Transform.Position, pos);
            if (best is null || sq < bestSq)
            {
                best = candidate;
                bestSq = sq;
            }
        }
        return best;
    }

    /// <summary>Where the ray's line reaches height <paramref name="y"/>; a horizontal ray gives infinite or NaN coordinates.</summary>
    public static Vec3 RayToPointAtY(Ray ray, float y) => RayToPointAtY(ray.Origin, ray.Direction, y);

    /// <summary>Where the ray's line reaches depth <paramref name="z"/>.</summary>
    public static Vec3 RayToPointAtZ(Ray ray, float z) => RayToPointAtZ(ray.Origin, ray.Direction, z);

    /// <summary>Where the ray's line reaches <paramref name="x"/>.</summary>
    public static Vec3 RayToPointAtX(Ray ray, float x) => RayToPointAtX(ray.Origin, ray.Direction, x);

    /// <inheritdoc cref="RayToPointAtY(Ray, float)"/>
    public static Vec3 RayToPointAtY(Vec3 origin, Vec3 direction, float y) =>
        origin + direction * ((origin.Y - y) / -direction.Y);

    /// <inheritdoc cref="RayToPointAtZ(Ray, float)"/>
    public static Vec3 RayToPointAtZ(Vec3 origin, Vec3 direction, float z) =>
        origin + direction * ((origin.Z - z) / -direction.Z);

    /// <inheritdoc cref="RayToPointAtX(Ray, float)"/>
    public static Vec3 RayToPointAtX(Vec3 origin, Vec3 direction, float x) =>
        origin + direction * ((origin.X - x) / -direction.X);

    /// <summary>
    /// Whether <paramref name="targetPos"/> lies in front of <paramref name="pos"/> inside a cone of half-angle
    /// <paramref name="visionHalfAngleDeg"/> whose apex sits <paramref name="visionStartWidth"/> behind
    /// <paramref name="pos"/>, so the cone is already wide where it starts.
    /// </summary>
    public static bool IsInsideFieldOfVision(Vec3 pos, Vec3 forwardNormalized, Vec3 targetPos, float visionHalfAngleDeg, float visionStartWidth)
    {
        if (Vec3.Dot(forwardNormalized, Vec3.Normalize(targetPos - pos)) < 0f)
            return false;
        Vec3 apex = pos - forwardNormalized * visionStartWidth;
        return Vec3.Dot(forwardNormalized, Vec3.Normalize(targetPos - apex)) > MathF.Cos(visionHalfAngleDeg * 0.017453292f);
    }

    /// <summary>Cubic Bezier from <paramref name="startPos"/> (t = 0) to <paramref name="endPos"/> (t = 1).</summary>
    public static Vec3 CalculateBezier(Vec3 startPos, Vec3 startPosHandle, Vec3 endPos, Vec3 endPosHandle, float t)
    {
        float u = 1f - t;
        return u * u * u * startPos + 3f * u * u * t * startPosHandle + 3f * u * t * t * endPosHandle + t * t * t * endPos;
    }

    /// <summary>Foot of the perpendicular from <paramref name="point"/> on the infinite line through the two points.</summary>
    public static Vec3 GetClosestPointOnLine(Vec3 point, Vec3 lineP1, Vec3 lineP2)
    {
        Vec3 d = lineP2 - lineP1;
        return lineP1 + d * (Vec3.Dot(point - lineP1, d) / Vec3.Dot(d, d));
    }

    /// <summary>
    /// Closest point of the segment: the foot of the perpendicular when it falls strictly between the ends, else the
    /// nearer end (<paramref name="lineP2"/> on a tie).
    /// </summary>
    public static Vec3 GetClosestPointOnLineSegment(Vec3 point, Vec3 lineP1, Vec3 lineP2)
    {
        Vec3 c = GetClosestPointOnLine(point, lineP1, lineP2);
        if (Vec3.Dot(lineP1 - c, lineP2 - c) < 0f)
            return c;
        return Vec3.DistanceSquared(point, lineP1) < Vec3.DistanceSquared(point, lineP2) ? lineP1 : lineP2;
    }

    /// <summary>
    /// Closest point of the polyline; <paramref name="closestPointIdx"/> is the index of the segment's first point
    /// (the first segment wins ties). A path of fewer than two points gives (0, 0, 0) and -1.
    /// </summary>
    public static Vec3 GetClosestPointOnPath(Vec3 point, IReadOnlyList<Vec3> path, out int closestPointIdx)
    {
        closestPointIdx = -1;
        Vec3 best = Vec3.Zero;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            Vec3 c = GetClosestPointOnLineSegment(point, path[i], path[i + 1]);
            float sq = Vec3.DistanceSquared(point, c);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = c;
                closestPointIdx = i;
            }
        }
        return best;
    }

    /// <summary>
    /// A vector perpendicular to <paramref name="vec"/>: (y, -x, 0) when x > z, else (0, -z, y). The choice compares
    /// signed components, so some inputs such as (-1, 0, 0) give the zero vector.
    /// </summary>
    public static Vec3 GetOrthogonal(Vec3 vec) =>
        vec.X > vec.Z ? new Vec3(vec.Y, -vec.X, 0f) : new Vec3(0f, -vec.Z, vec.Y);
}
