/*
 * Checks the curve functions of BezierMath against independent answers: hand-computed points, a
 * second form of the derivative, a finite difference and a finely stepped polyline. Nearly all
 * tests share one bent curve, on which equal steps of the parameter do not cover equal lengths, so
 * confusing the two would show. The inverse, from length back to parameter, is checked by
 * measuring again with the length function, which has its own test.
 */
using ZelvoGame.Templates;

namespace ZelvoGame.Tests.Templates;

public class BezierMathTests
{
    // One bent curve: the speed varies along it, so parameter and length differ.
    private static readonly Vec3[] Bent = [new(0, 0, 0), new(0, 0, 3), new(4, 0, 3), new(5, 0, 0)];

    /// <summary>
    /// Sums straight chords between closely spaced points. Chords never exceed the arc they span,
    /// so the sum approaches the true length from below as steps grow. The product with i is a
    /// float before the division, so no integer division takes place.
    /// </summary>
    private static float PolylineLength(Vec3[] curve, float t0, float t1, int steps = 20000)
    {
        float sum = 0f;
        var prev = BezierMath.GetPoint(curve, 0, t0);
        for (int i = 1; i <= steps; i++)
        {
            var p = BezierMath.GetPoint(curve, 0, t0 + (t1 - t0) * i / steps);
            sum += Vec3.Distance(prev, p);
            prev = p;
        }
        return sum;
    }

    /// <summary>
    /// The middle row by hand, with weights 1/8, 3/8, 3/8, 1/8: x = 0.375 * 4 + 0.125 * 5 = 2.125
    /// and z = 0.375 * 3 * 2 = 2.25.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 2.125f, 0f, 2.25f)]
    [InlineData(1f, 5f, 0f, 0f)]
    [InlineData(2f, 5f, 0f, 0f)]
    public void GetPoint_ClampsTheParameter(float t, float x, float y, float z)
    {
        var p = BezierMath.GetPoint(Bent, 0, t);
        Assert.True(Vec3.Distance(new Vec3(x, y, z), p) < 1e-5f, p.ToString());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Derivative_PowerFormMatchesBernsteinForm_AndTheFiniteDifference(float t)
    {
        var power = BezierMath.DeCasteljausAlgorithmDerivative(Bent, 0, t);
        var bernstein = BezierSpline.GetFirstDerivative(Bent[0], Bent[1], Bent[2], Bent[3], t);
        Assert.True(Vec3.Distance(power, bernstein) < 1e-4f);
        const float h = 1e-3f;
        // GetPoint clamps its parameter, so sampling beyond 0 or 1 and still dividing by 2h would
        // halve the slope at the ends. Clamping here and dividing by b - a gives a one-sided
        // difference instead.
        float a = Math.Max(0f, t - h), b = Math.Min(1f, t + h);
        var numeric = (BezierMath.GetPoint(Bent, 0, b) - BezierMath.GetPoint(Bent, 0, a)) / (b - a);
        // The one-sided difference is off by about h / 2 times the second derivative. At t = 0
        // that derivative has length 30, which gives 0.015, so a tighter bound than 0.02 could
        // fail at the ends.
        Assert.True(Vec3.Distance(power, numeric) < 0.02f, $"{power} vs {numeric}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 0.4f)]
    [InlineData(0.25f, 0.9f)]
    public void GetLengthSimpsons_AgreesWithAFinePolyline(float t0, float t1)
    {
        float simpson = BezierMath.GetLengthSimpsons(Bent, 0, t0, t1);
        Assert.Equal(PolylineLength(Bent, t0, t1), simpson, 2);
    }

    [Fact]
    public void GetTValueAtDistance_InvertsTheArcLength()
    {
        float length = BezierMath.GetLengthSimpsons(Bent, 0, 0f, 1f);
        Assert.Equal(0f, BezierMath.GetTValueAtDistance(Bent, 0, 0f, length));
        Assert.Equal(1f, BezierMath.GetTValueAtDistance(Bent, 0, length, length), 2);
        foreach (float fraction in new[] { 0.1f, 0.5f, 0.8f })
        {
            float t = BezierMath.GetTValueAtDistance(Bent, 0, fraction * length, length);
            Assert.Equal(fraction * length, BezierMath.GetLengthSimpsons(Bent, 0, 0f, t), 2);
            Assert.Equal(BezierMath.GetPoint(Bent, 0, t), BezierMath.GetPositionAtDistance(Bent, 0, fraction * length, length));
        }
    }

    [Fact]
    public void GetTValueAtDistance_WhereTheCurveStandsStill_GivesTheStartNotNaN()
    {
        // The first handle sits on the joint: the curve has no speed at its start.
        Vec3[] still = [new(0, 0, 0), new(0, 0, 0), new(2, 0, 1), new(3, 0, 0)];
        float length = BezierMath.GetLengthSimpsons(still, 0, 0f, 1f);
        // With no speed at the start, a step that divides by the speed would be 0 / 0. The next
        // line asks the same of a curve whose given length is 0.
        Assert.Equal(0f, BezierMath.GetTValueAtDistance(still, 0, 0f, length));
        Assert.Equal(0f, BezierMath.GetTValueAtDistance(Bent, 0, 0f, 0f));
    }

    [Fact]
    public void Split_HalvesTraceTheTwoHalvesOfTheCurve()
    {
        var left = new Vec3[4];
        var right = new Vec3[4];
        BezierMath.Split(Bent, left, right);
        Assert.Equal(Bent[0], left[0]);
        Assert.Equal(Bent[3], right[3]);
        Assert.Equal(left[3], right[0]);
        // Steps of 0.125 are exact in binary, so u reaches 1 exactly and the ends of both halves
        // are compared too.
        for (float u = 0f; u <= 1f; u += 0.125f)
        {
            Assert.True(Vec3.Distance(BezierMath.GetPoint(Bent, 0, u * 0.5f), BezierMath.GetPoint(left, 0, u)) < 1e-5f);
            Assert.True(Vec3.Distance(BezierMath.GetPoint(Bent, 0, 0.5f + u * 0.5f), BezierMath.GetPoint(right, 0, u)) < 1e-5f);
        }
    }
}
