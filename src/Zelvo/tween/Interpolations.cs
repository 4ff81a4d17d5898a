namespace Zelvo.Tween;

/// <summary>Interpolation and time-shaping helpers on normalised time.</summary>
public static class Interpolations
{
    /// <summary>start + (end − start) · f(nTime), not clamped.</summary>
    public static float Interpolate(float start, float end, float nTime, Easing.EasingFunction f) => start + (end - start) * f(nTime);

    public static Vec2 Interpolate(Vec2 start, Vec2 end, float nTime, Easing.EasingFunction f) => start + (end - start) * f(nTime);

    public static Vec3 Interpolate(Vec3 start, Vec3 end, float nTime, Easing.EasingFunction f) => start + (end - start) * f(nTime);

    /// <summary>Piecewise-linear sample of <paramref name="values"/> at <paramref name="nTime"/> in 0..1; the array must not be empty.</summary>
    public static Vec3 Sample(Vec3[] values, float nTime)
    {
        Indices(values.Length, nTime, out int i, out int j, out float f);
        return Vec3.Lerp(values[i], values[j], f);
    }

    /// <summary>As <see cref="Sample(Vec3[], float)"/> on points widened to z = 0.</summary>
    public static Vec3 Sample(Vec2[] values, float nTime)
    {
        Indices(values.Length, nTime, out int i, out int j, out float f);
        return Vec3.Lerp(new Vec3(values[i], 0f), new Vec3(values[j], 0f), f);
    }

    /// <summary>Spherical sample between neighbouring rotations.</summary>
    public static Quat Sample(Quat[] values, float nTime)
    {
        Indices(values.Length, nTime, out int i, out int j, out float f);
        return Engine.Rotations.Slerp(values[i], values[j], f);
    }

    /// <summary>Normalised position of element <paramref name="i"/> among <paramref name="length"/> elements (length must be 2 or more).</summary>
    public static float NormalizedIdx(int i, int length) => i / (float)(length - 1);

    /// <summary>Up from 0 to 1 over the first half and back down over the second.</summary>
    public static float PingPong(float normalizedTime) =>
        normalizedTime < 0.5f ? 2f * normalizedTime : 2f * (1f - normalizedTime);

    /// <summary>Fractional part of nRepeat · t, clamped to 0..1.</summary>
    public static float Repeat(float normalizedTime, int nRepeat)
    {
        float t = nRepeat * normalizedTime;
        return Math.Clamp(t - MathF.Floor(t / 1f) * 1f, 0f, 1f);
    }

    public static float PingPongRepeat(float normalizedTime, int nRepeat) => PingPong(Repeat(normalizedTime, nRepeat));

    /// <summary>Each of <paramref name="nSwingNumber"/> cycles runs 0.5 → 0 → 1 → 0.5 in straight segments.</summary>
    public static float Swing(float normalizedTime, int nSwingNumber)
    {
        float r = Repeat(normalizedTime, nSwingNumber);
        if (r <= 0.25f)
            return 0.5f - 2f * r;
        if (r >= 0.75f)
            return 1f - 2f * (r - 0.75f);
        return 2f * (r - 0.25f);
    }

    private static void Indices(int length, float nTime, out int i, out int j, out float f)
    {
        float s = (length - 1) * nTime;
        i = (int)MathF.Floor(s);
        j = (int)MathF.Ceiling(s);
        f = Math.Clamp(s - i, 0f, 1f);
    }
}
