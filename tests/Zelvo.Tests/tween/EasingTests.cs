/*
 * Checks the easing curves and the interpolation helpers as pure functions, by comparing single
 * inputs with known outputs. Curves are mostly fetched through GetEasingFunction, so the mapping
 * from EaseEnum to function is tested along with the curve itself.
 */
using Zelvo.Tween;
using static Zelvo.Tween.Easing;

namespace Zelvo.Tests.Tween;

public class EasingTests
{
    public static TheoryData<EaseEnum> PolynomialCurves()
    {
        var data = new TheoryData<EaseEnum>();
        // Counts through the enum values, so it relies on the polynomial curves lying in one
        // unbroken run between these two members.
        for (var e = EaseEnum.Linear; e <= EaseEnum.SmoothStart6Stop6; e++)
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(PolynomialCurves))]
    public void PolynomialCurves_RunFromZeroToOne(EaseEnum curve)
    {
        var f = GetEasingFunction(curve)!;
        Assert.Equal(0f, f(0f));
        Assert.Equal(1f, f(1f));
        // These curves are symmetric about the middle, so they pass through one half; the
        // one-sided ones do not.
        if (curve == EaseEnum.Linear || curve >= EaseEnum.SmoothStart2Stop2)
            Assert.Equal(0.5f, f(0.5f), 6);
    }

    [Theory]
    [InlineData(EaseEnum.ElasticIn, 0f, 0f, 0f)]
    [InlineData(EaseEnum.ElasticIn, 1f, 1f, 0f)]
    [InlineData(EaseEnum.ElasticOut, 0f, 0f, 0f)]
    [InlineData(EaseEnum.ElasticOut, 1f, 1f, 0f)]
    [InlineData(EaseEnum.ElasticInOut, 0f, -0.00049f, 0.00001f)]
    [InlineData(EaseEnum.ElasticInOut, 1f, 1.00049f, 0.00001f)]
    [InlineData(EaseEnum.ElasticOut, 0.25f, 1.125f, 0.001f)]
    [InlineData(EaseEnum.BounceOut, 1f, 1f, 1e-6f)]
    [InlineData(EaseEnum.BounceIn, 0f, 0f, 1e-6f)]
    [InlineData(EaseEnum.SmoothStart3, 0.5f, 0.125f, 0f)]
    [InlineData(EaseEnum.SmoothStop2, 0.5f, 0.75f, 0f)]
    [InlineData(EaseEnum.Sin, 1f, 1f, 1e-6f)]
    [InlineData(EaseEnum.BounceInOut, 0.5f, 0.5f, 1e-6f)]
    public void Curves_MatchTheirListedValues(EaseEnum curve, float t, float expected, float tolerance)
    {
        // A tolerance of 0 demands the exact value. ElasticInOut misses both ends by about
        // 0.00049, so a caller that needs an exact end must set it itself.
        float v = GetEasingFunction(curve)!(t);
        Assert.InRange(v, expected - tolerance, expected + tolerance);
    }

    [Fact]
    public void ElasticEnds_AreExact()
    {
        Assert.Equal(0f, ElasticIn(0f));
        Assert.Equal(1f, ElasticOut(1f));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(23)]
    public void GetEasingFunction_OutsideCatalogue_IsNull(int value) => Assert.Null(GetEasingFunction((EaseEnum)value));

    [Fact]
    public void Sample_OneElementAndLastElement()
    {
        var one = new[] { new Vec3(1, 2, 3) };
        Assert.Equal(one[0], Interpolations.Sample(one, 0f));
        Assert.Equal(one[0], Interpolations.Sample(one, 0.7f));
        var three = new[] { Vec3.Zero, Vec3.One, new Vec3(5, 5, 5) };
        Assert.Equal(three[2], Interpolations.Sample(three, 1f));
        // Three points make two segments: 0.25 * 2 = 0.5, halfway along the first.
        Assert.Equal(new Vec3(0.5f), Interpolations.Sample(three, 0.25f));
        Assert.Equal(new Vec3(3, 3, 0), Interpolations.Sample(new[] { Vec2.One, new Vec2(5, 5) }, 0.5f));
    }

    /// <summary>
    /// One cycle starts at the middle, dips first and peaks at three quarters. The second argument
    /// multiplies the time: 0.375 * 2 = 0.75, the peak.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0.5f)]
    [InlineData(0.125f, 1, 0.25f)]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(0.75f, 1, 1f)]
    [InlineData(0.375f, 2, 1f)]
    public void Swing_FollowsItsCycle(float t, int n, float expected) => Assert.Equal(expected, Interpolations.Swing(t, n), 5);

    [Fact]
    public void TimeShapers()
    {
        Assert.Equal(0.5f, Interpolations.PingPong(0.25f));
        Assert.Equal(0.5f, Interpolations.PingPong(0.75f));
        // 0.75 * 2 = 1.5, of which the fraction 0.5 is kept.
        Assert.Equal(0.5f, Interpolations.Repeat(0.75f, 2), 5);
        Assert.Equal(0.5f, Interpolations.NormalizedIdx(1, 3));
        // The index is divided by the count less one, so a single element means a division by
        // zero.
        Assert.True(float.IsInfinity(Interpolations.NormalizedIdx(1, 1)));
        Assert.Equal(7f, Interpolations.Interpolate(5f, 9f, 0.5f, Linear));
    }
}
