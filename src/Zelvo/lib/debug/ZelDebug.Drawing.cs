using System.Numerics;
using Engine;
using Engine.Effects;
using ZelvoLib.Math;

namespace ZelvoLib.DebugUtils;

public static partial class ZelDebug
{
    /// <summary>Three lines through <paramref name="pos"/>: left to right, top to bottom, front to back, each 2·radius long.</summary>
    public static void DrawCross(Vec3 pos, float radius, Color color, float duration)
    {
        Line(pos - radius * Vec3.UnitX, pos + radius * Vec3.UnitX, color, duration);
        Line(pos + radius * Vec3.UnitY, pos - radius * Vec3.UnitY, color, duration);
        Line(pos + radius * Vec3.UnitZ, pos - radius * Vec3.UnitZ, color, duration);
    }

    /// <summary>
    /// A fan of <paramref name="nSteps"/> + 1 lines about the y axis, spread over ±<paramref name="visionHalfAngleDeg"/>
    /// around <paramref name="forwardNormalized"/>. The lines start on an arc of radius <paramref name="offset"/> round a
    /// point that far behind <paramref name="pos"/> and are <paramref name="range"/> long. A negative count draws
    /// nothing; a count of 0 draws the fan's first edge only.
    /// </summary>
    public static void DrawFieldOfView(Vec3 pos, Vec3 forwardNormalized, float visionHalfAngleDeg, float offset, float range, Color color, float duration, int nSteps)
    {
        Vec3 origin = pos - forwardNormalized * offset;
        float step = nSteps == 0 ? 0f : 2f * visionHalfAngleDeg / nSteps;
        for (int e = 0; e <= nSteps; e++)
        {
            Vec3 d = Vec3.Normalize(AboutY(forwardNormalized, step * e - visionHalfAngleDeg));
            Line(origin + d * offset, origin + d * (offset + range), color, duration);
        }
    }

    /// <summary>
    /// A fan of <paramref name="nSteps"/> + 1 rays from <paramref name="pos"/>, <paramref name="range"/> long, spread over
    /// ±<paramref name="halfAngle"/> degrees about the y axis around <paramref name="forwardNormalized"/> turned by
    /// <paramref name="angleOffset"/>. A negative count draws nothing; a count of 0 draws the first edge only.
    /// </summary>
    public static void DrawArch(Vec3 pos, Vec3 forwardNormalized, float halfAngle, float angleOffset, float range, Color color, float duration, int nSteps)
    {
        float step = nSteps == 0 ? 0f : 2f * halfAngle / nSteps;
        for (int i = 0; i <= nSteps; i++)
        {
            Vec3 d = Vec3.Normalize(AboutY(forwardNormalized, angleOffset + step * i - halfAngle));
            Line(pos, pos + d * range, color, duration);
        }
    }

    /// <summary>The 12 edges of a box of <paramref name="size"/> turned by <paramref name="rot"/> around <paramref name="center"/>. Uses <see cref="Vec3Buffer"/>.</summary>
    public static void DrawCube(Vec3 center, Vec3 size, Quat rot, Color color, float duration)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(center);
        var p = Vec3Buffer;
        for (int i = 0; i < 8; i++)
            p[i] = Vec3.Transform(CubeLocalPoints[i], m);
        for (int i = 0; i < 4; i++)
            Line(p[i], p[(i + 1) % 4], color, duration);
        for (int i = 0; i < 4; i++)
            Line(p[4 + i], p[4 + (i + 1) % 4], color, duration);
        for (int i = 0; i < 4; i++)
            Line(p[i], p[i + 4], color, duration);
    }

    /// <summary>
    /// A circle of <paramref name="nSteps"/> chords in the plane through <paramref name="center"/> with normal
    /// <paramref name="planeNormal"/>, starting at the direction <see cref="Vec3Math.GetOrthogonal"/> gives and turning
    /// positively about the normal. A count of 0 or less draws nothing.
    /// </summary>
    public static void DrawCircleOnPlane(Vec3 center, Vec3 planeNormal, float radius, Color color, float duration, int nSteps)
    {
        Vec3 u = Vec3.Normalize(Vec3Math.GetOrthogonal(planeNormal));
        if (nSteps <= 0)
            return;
        float step = 360f / nSteps;
        Vec3 from = center + radius * u;
        for (int b = 0; b < nSteps; b++)
        {
            Vec3 to = center + radius * Vec3.Transform(u, Rotations.AngleAxis(step * (b + 1), planeNormal));
            Line(from, to, color, duration);
            from = to;
        }
    }

    public static void DrawCircleOnXY(Vec3 center, float radius, Color color, float duration, int nSteps) =>
        DrawCircleOnPlane(center, Vec3.UnitZ, radius, color, duration, nSteps);

    public static void DrawCircleOnXZ(Vec3 center, float radius, Color color, float duration, int nSteps) =>
        DrawCircleOnPlane(center, Vec3.UnitY, radius, color, duration, nSteps);

    public static void DrawCircleOnYZ(Vec3 center, float radius, Color color, float duration, int nSteps) =>
        DrawCircleOnPlane(center, Vec3.UnitX, radius, color, duration, nSteps);

    /// <summary>Three circles round <paramref name="center"/>: on the xy, xz and yz planes, in that order.</summary>
    public static void DrawSphere(Vec3 center, float radius, Color color, float duration, int nSteps)
    {
        DrawCircleOnXY(center, radius, color, duration, nSteps);
        DrawCircleOnXZ(center, radius, color, duration, nSteps);
        DrawCircleOnYZ(center, radius, color, duration, nSteps);
    }

    private static Vec3 AboutY(Vec3 v, float degrees) => Vec3.Transform(v, Rotations.AngleAxis(degrees, Vec3.UnitY));

    private static void Line(Vec3 from, Vec3 to, Color color, float duration) => DebugDraw.DrawLine(from, to, color, duration);
}
