/*
 * Shapes how an animated value travels between its start and end by turning normalised time into a
 * progress factor. The position, rotation and scale steps hold a curve as a delegate and use its
 * result to blend from start to end, so a result outside 0..1 carries the value past its ends.
 * Most curves derive from a few bases: the stop curves mirror the start curves, the start-stop
 * curves share StartStop, and the bounce variants reuse BounceOut. GetEasingFunction turns an
 * authored enum value into the matching delegate.
 */
namespace Zelvo.Tween;

/// <summary>
/// The catalogue of easing curves: functions from normalised time (nominally 0..1, not clamped) to progress.
/// Pure functions on 32-bit floats.
/// </summary>
public static class Easing
{
    /// <summary>A curve from normalised time to progress; any function of this shape may be used.</summary>
    public delegate float EasingFunction(float normalizedTime);

    /// <summary>Names of the catalogue's curves, for authors to pick one.</summary>
    public enum EaseEnum
    {
        Linear = 0,
        SmoothStart2 = 1,
        SmoothStart3 = 2,
        SmoothStart4 = 3,
        SmoothStart5 = 4,
        SmoothStart6 = 5,
        SmoothStop2 = 6,
        SmoothStop3 = 7,
        SmoothStop4 = 8,
        SmoothStop5 = 9,
        SmoothStop6 = 10,
        SmoothStart2Stop2 = 11,
        SmoothStart3Stop3 = 12,
        SmoothStart4Stop4 = 13,
        SmoothStart5Stop5 = 14,
        SmoothStart6Stop6 = 15,
        BounceIn = 16,
        BounceOut = 17,
        BounceInOut = 18,
        ElasticIn = 19,
        ElasticOut = 20,
        ElasticInOut = 21,
        /// <summary>
        /// A name added to this enum also needs an arm in GetEasingFunction, which returns null for
        /// values it does not list.
        /// </summary>
        Sin = 22,
    }

    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    public static float Linear(float t) => t;

    public static float SmoothStart2(float t) => t * t;
    public static float SmoothStart3(float t) => t * t * t;
    public static float SmoothStart4(float t) => t * t * t * t;
    public static float SmoothStart5(float t) => t * t * t * t * t;
    public static float SmoothStart6(float t) => t * t * t * t * t * t;

    /// <summary>
    /// Flips the start curve in both time and value, so the fast part comes first: t = 0.5 gives 1
    /// - 0.25 = 0.75.
    /// </summary>
    public static float SmoothStop2(float t) => 1f - SmoothStart2(1f - t);
    public static float SmoothStop3(float t) => 1f - SmoothStart3(1f - t);
    public static float SmoothStop4(float t) => 1f - SmoothStart4(1f - t);
    public static float SmoothStop5(float t) => 1f - SmoothStart5(1f - t);
    public static float SmoothStop6(float t) => 1f - SmoothStart6(1f - t);

    public static float SmoothStart2Stop2(float t) => StartStop(t, 2);
    public static float SmoothStart3Stop3(float t) => StartStop(t, 3);
    public static float SmoothStart4Stop4(float t) => StartStop(t, 4);
    public static float SmoothStart5Stop5(float t) => StartStop(t, 5);
    public static float SmoothStart6Stop6(float t) => StartStop(t, 6);

    /// <summary>
    /// A quarter sine wave: the angle runs from 0 to half of Pi, so progress starts fast and levels
    /// off at 1.
    /// </summary>
    public static float Sin(float t) => MathF.Sin(t * Pi * 0.5f);

    /// <summary>
    /// Four parabolas with one steepness, 7.5625 = 2.75 squared, so the first reaches 1 at k =
    /// 4/11. The later ones are centred between their breakpoints and lifted to bottom out at 0.75,
    /// 0.9375 and 0.984375, which makes neighbours meet at 1. Changing one constant alone opens a
    /// jump in the curve.
    /// </summary>
    public static float BounceOut(float k)
    {
        if (k < 0.36363637f)
            return 7.5625f * k * k;
        if (k < 0.72727275f)
        {
            float d = k - 0.54545456f;
            return 0.75f + 7.5625f * d * d;
        }
        if (k < 0.90909094f)
        {
            float d = k - 0.8181818f;
            return 0.9375f + 7.5625f * d * d;
        }
        // There is no upper check, so k above 1 also lands here and climbs past 1; at k = 1 the
        // sum is 0.984375 + 0.015625 = 1.
        float e = k - 0.95454544f;
        return 0.984375f + 7.5625f * e * e;
    }

    public static float BounceIn(float k) => 1f - BounceOut(1f - k);

    /// <summary>
    /// The first half squeezes BounceIn into 0..0.5 and the second squeezes BounceOut into 0.5..1;
    /// k = 0.25 gives (1 - 0.765625) * 0.5, about 0.117.
    /// </summary>
    public static float BounceInOut(float k) =>
        k < 0.5f ? (1f - BounceOut(1f - 2f * k)) * 0.5f : 0.5f + BounceOut(2f * k - 1f) * 0.5f;

    public static float ElasticIn(float k)
    {
        // Without this exact case the formula would start at about -0.001 (2 to the power -10)
        // instead of 0.
        if (k == 0f) return 0f;
        if (k == 1f) return 1f;
        return -MathF.Pow(2f, 10f * (k - 1f)) * MathF.Sin((k - 1f - 0.1f) * TwoPi / 0.4f);
    }

    public static float ElasticOut(float k)
    {
        if (k == 0f) return 0f;
        // The decaying wave still measures about 0.001 here, so this case makes the curve land on
        // exactly 1.
        if (k == 1f) return 1f;
        return 1f + MathF.Pow(2f, -10f * k) * MathF.Sin((k - 0.1f) * TwoPi / 0.4f);
    }

    public static float ElasticInOut(float k)
    {
        // Remaps k to -1..1 so that the halves join at b = 0, where the sine is -1 and both
        // branches give 0.5.
        float b = 2f * k - 1f;
        float a = (b - 0.1f) * TwoPi / 0.4f;
        return 2f * k < 1f
            ? MathF.Pow(2f, 10f * b) * -0.5f * MathF.Sin(a)
            : 1f + MathF.Pow(2f, -10f * b) * MathF.Sin(a) * 0.5f;
    }

    /// <summary>A new function bound to the catalogue curve named by <paramref name="easingFunction"/>; null for any other value.</summary>
    public static EasingFunction? GetEasingFunction(EaseEnum easingFunction) => easingFunction switch
    {
        EaseEnum.Linear => Linear,
        EaseEnum.SmoothStart2 => SmoothStart2,
        EaseEnum.SmoothStart3 => SmoothStart3,
        EaseEnum.SmoothStart4 => SmoothStart4,
        EaseEnum.SmoothStart5 => SmoothStart5,
        EaseEnum.SmoothStart6 => SmoothStart6,
        EaseEnum.SmoothStop2 => SmoothStop2,
        EaseEnum.SmoothStop3 => SmoothStop3,
        EaseEnum.SmoothStop4 => SmoothStop4,
        EaseEnum.SmoothStop5 => SmoothStop5,
        EaseEnum.SmoothStop6 => SmoothStop6,
        EaseEnum.SmoothStart2Stop2 => SmoothStart2Stop2,
        EaseEnum.SmoothStart3Stop3 => SmoothStart3Stop3,
        EaseEnum.SmoothStart4Stop4 => SmoothStart4Stop4,
        EaseEnum.SmoothStart5Stop5 => SmoothStart5Stop5,
        EaseEnum.SmoothStart6Stop6 => SmoothStart6Stop6,
        EaseEnum.BounceIn => BounceIn,
        EaseEnum.BounceOut => BounceOut,
        EaseEnum.BounceInOut => BounceInOut,
        EaseEnum.ElasticIn => ElasticIn,
        EaseEnum.ElasticOut => ElasticOut,
        EaseEnum.ElasticInOut => ElasticInOut,
        EaseEnum.Sin => Sin,
        _ => null,
    };

    /// <summary>
    /// Joins a start curve and its mirrored stop curve, each at half size, meeting at 0.5. With n =
    /// 2, t = 0.25 gives 0.5 * 0.25 = 0.125 and t = 0.75 gives 0.5 + 0.5 * (1 - 0.25) = 0.875.
    /// </summary>
    private static float StartStop(float t, int n)
    {
        float u = 2f * t;
        if (u < 1f)
            return 0.5f * Pow(u, n);
        return 0.5f + 0.5f * (1f - Pow(2f - u, n));
    }

    // Repeated products, not MathF.Pow, so the curves match their closed forms bit for bit.
    private static float Pow(float x, int n)
    {
        // Starting from x leaves n - 1 multiplications; an n below 2 would return x unchanged, and
        // the callers pass 2 to 6.
        float r = x;
        for (int i = 1; i < n; i++)
            r *= x;
        return r;
    }
}
