/*
 * Checks the ZelMath helpers for angles, ring indices, shapes, triangles, line intersections and
 * paths against answers worked out by hand. The tests share no state beyond a rounding precision
 * and the Near helper, which compares points within a distance. Several of them pin down edge
 * behaviour that callers depend on: NaN points for parallel lines, a marker for flat triangles,
 * and exceptions for spacings or steps that cannot work. The path tests carry an index and a
 * distance from one call to the next, so their calls must stay in order.
 */
using ZelvoLib;

namespace Zelvo.Tests.Lib.MathLib;

public class ZelMathTests
{
    /// <summary>
    /// Number of decimal places to which xUnit compares floats in these tests.
    /// </summary>
    private const int Precision = 4;

    /// <summary>
    /// Compares by distance, for points that come out of trigonometry or division and may be off in
    /// the last digits.
    /// </summary>
    private static void Near(Vec2 expected, Vec2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vec2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Results run from 0 up to 360 and do not turn negative. A quarter turn counter-clockwise, to
    /// (0, 1), is therefore 270.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 90f)]
    [InlineData(0f, 1f, 270f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, -1f, 45f)]
    public void ClockwiseAngle_FromUnitX_TurnsNegatively(float toX, float toY, float expected)
    {
        Assert.Equal(expected, ZelMath.ClockwiseAngle(Vec2.UnitX, new Vec2(toX, toY)), Precision);
        // The 3D form about +z agrees with the 2D form in the xy plane.
        Assert.Equal(expected, ZelMath.ClockwiseAngle(Vec3.UnitX, new Vec3(toX, toY, 0f), Vec3.UnitZ), Precision);
    }

    [Fact]
    public void ClockwiseAngle_OfEqualVectors_IsPositiveZero()
    {
        float a = ZelMath.ClockwiseAngle(Vec2.UnitX, Vec2.UnitX);
        Assert.Equal(0f, a);
        // 0f and -0f compare as equal, so the sign needs a check of its own.
        Assert.False(float.IsNegative(a));
    }

    /// <summary>
    /// C#'s % keeps the sign of the left side: -6 % 5 is -1, which has to be moved up by 5 to give
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(7, 5, 2)]
    [InlineData(-6, 5, 4)]
    [InlineData(5, 5, 0)]
    public void RepeatIndex_WrapsIntoRange(int idx, int length, int expected) =>
        Assert.Equal(expected, ZelMath.RepeatIndex(idx, length));

    /// <summary>
    /// From 4 to 1 in a ring of 5 the steps are 4, 0, 1, so the distance is 2. The way back, from 1
    /// to 4, is 3.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 5, 2)]
    [InlineData(1, 4, 5, 3)]
    [InlineData(2, 2, 5, 0)]
    public void IdxClockwiseDistance_CountsForwardRoundTheRing(int from, int to, int length, int expected) =>
        Assert.Equal(expected, ZelMath.IdxClockwiseDistance(from, to, length));

    /// <summary>
    /// Inside the range the result is (value - min) / (max - min): 0.125 / 0.25 = 0.5 for the
    /// second row. Outside it, the result stays at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, 1f)]
    [InlineData(0.375f, 0.25f, 0.5f, 0.5f)]
    [InlineData(0.1f, 0.25f, 0.5f, 0f)]
    [InlineData(0.6f, 0.25f, 0.5f, 1f)]
    public void SmoothStep_IsALinearClampedRamp(float value, float min, float max, float expected) =>
        Assert.Equal(expected, ZelMath.SmoothStep(value, min, max), Precision);

    [Fact]
    public void ShapeRect_ListsCornersFromTopLeftClockwise()
    {
        // The second argument is the full size, so the corners lie 1 and 2 from the centre. Top
        // means larger y.
        Assert.Equal(new[] { new Vec2(-1, 2), new Vec2(1, 2), new Vec2(1, -2), new Vec2(-1, -2) },
            ZelMath.ShapeRect(Vec2.Zero, new Vec2(2, 4)));
    }

    [Fact]
    public void ShapeCircle_StartsAboveCentreAndTurnsCounterClockwise()
    {
        var points = ZelMath.ShapeCircle(Vec2.Zero, 1f, 4);
        Vec2[] expected = [new(0, 1), new(-1, 0), new(0, -1), new(1, 0)];
        Assert.Equal(4, points.Length);
        for (int i = 0; i < 4; i++)
            Near(expected[i], points[i]);

        // The 3D form turns in the xy plane and keeps the centre's z. Index 1 is the leftmost
        // point: 1 - 2 = -1.
        var points3 = ZelMath.ShapeCircle(new Vec3(1, 1, 5), 2f, 4);
        Assert.All(points3, p => Assert.Equal(5f, p.Z));
        Near(new Vec2(-1, 1), new Vec2(points3[1].X, points3[1].Y));
    }

    [Fact]
    public void ShapeCircle_CountZeroIsEmpty_NegativeIsAnError()
    {
        Assert.Empty(ZelMath.ShapeCircle(Vec2.Zero, 1f, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ZelMath.ShapeCircle(Vec2.Zero, 1f, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ZelMath.ShapeCircle(Vec3.Zero, 1f, -1));
    }

    [Fact]
    public void Barycentric_WeighsBThenCThenA_AndFlagsDegenerateTriangles()
    {
        Vec3 a = new(0, 0, 0), b = new(2, 0.5f, 0), c = new(0, 2, 0);
        var w = ZelMath.Barycentric(new Vec3(0.5f, 0.5f, 0), a, b, c);
        // Rebuilding the point from the weights gives it back.
        var rebuilt = w.X * b + w.Y * c + w.Z * a;
        Assert.Equal(0.5f, rebuilt.X, Precision);
        Assert.Equal(0.5f, rebuilt.Y, Precision);
        Assert.Equal(1f, w.X + w.Y + w.Z, Precision);

        // The three points lie on one line. The marker's parts add up to -3, so it cannot be
        // confused with true weights, which add up to 1.
        Assert.Equal(new Vec3(-1, -1, -1), ZelMath.Barycentric(Vec3.Zero, new(0, 0, 0), new(1, 1, 0), new(2, 2, 0)));
        // Two equal y values make a slope of 0/0 for a repeated vertex.
        Assert.Equal(new Vec3(-1, -1, -1), ZelMath.Barycentric(Vec3.Zero, new(1, 1, 0), new(1, 1, 0), new(2, 0, 0)));
    }

    [Fact]
    public void IsClockwise_FollowsWinding_AndAnEmptyPathIsNot()
    {
        // Goes up, right and then down, which is clockwise when y points up.
        Vec2[] square = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        Assert.True(ZelMath.IsClockwise(square));
        Assert.True(ZelMath.IsPathClockwise(square));
        Assert.False(ZelMath.IsClockwise(square.Reverse().ToArray()));
        Assert.False(ZelMath.IsPathClockwise([]));
    }

    [Fact]
    public void FindLineIntersection_ParallelDistinctSegments_ReportNothingAndNaN()
    {
        ZelMath.FindLineIntersection(new(0, 0), new(1, 0), new(0, 1), new(1, 1),
            out bool line, out bool segment, out var hit, out var c1, out var c2);
        Assert.False(line);
        Assert.False(segment);
        // Without a meeting point the outputs are NaN, so a caller has to look at the flags before
        // using them.
        Assert.True(float.IsNaN(hit.X) && float.IsNaN(hit.Y));
        Assert.True(float.IsNaN(c1.X) && float.IsNaN(c2.Y));
    }

    [Fact]
    public void FindLineIntersection_CrossingAndMissingSegments()
    {
        ZelMath.FindLineIntersection(new(0, 0), new(2, 2), new(0, 2), new(2, 0),
            out bool line, out bool segment, out var hit, out var c1, out var c2);
        Assert.True(line);
        Assert.True(segment);
        Near(new Vec2(1, 1), hit);
        // Where the segments cross, the points reported for each of them coincide with the hit.
        Near(new Vec2(1, 1), c1);
        Near(new Vec2(1, 1), c2);

        // The lines meet at (3, 3), beyond the end of the first segment.
        Assert.True(ZelMath.FindLineIntersection(new(0, 0), new(1, 1), new(0, 6), new(6, 0), out var far));
        Near(new Vec2(3, 3), far);
        // Same input as the line version above, but here the hit must lie on both segments.
        Assert.False(ZelMath.FindLineSegmentIntersection(new(0, 0), new(1, 1), new(0, 6), new(6, 0), out _));
    }

    [Fact]
    public void FindLineIntersection_CoincidentLines_MeetWithNaNPoints()
    {
        ZelMath.FindLineIntersection(new(0, 0), new(1, 0), new(2, 0), new(3, 0),
            out bool line, out bool segment, out var hit, out var c1, out _);
        // A true line flag does not promise a usable point: two stretches of the same line count
        // as meeting, yet hit and c1 are NaN.
        Assert.True(line);
        Assert.False(segment);
        Assert.True(float.IsNaN(hit.X));
        Assert.True(float.IsNaN(c1.X));
    }

    /// <summary>
    /// The direction is (1, 0). A side point above gives a normal pointing down, and one below
    /// gives a normal pointing up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(5f, 0f, 0f, 1f)] // on the line: to the left of the direction
    public void GetNormal_PointsAwayFromTheSidePoint(float sx, float sy, float nx, float ny) =>
        Near(new Vec2(nx, ny), ZelMath.GetNormal(new(0, 0), new(1, 0), new(sx, sy)));

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1f, 0f, true)] // on an edge
    [InlineData(0.5f, 0f, true)] // on an edge
    [InlineData(2f, 2f, false)]
    public void DoesTriangleContains_EitherWinding(float px, float py, bool expected)
    {
        Vec2 a = new(0, 0), b = new(2, 0), c = new(0, 2), p = new(px, py);
        Assert.Equal(expected, ZelMath.DoesTriangleContains(a, b, c, p));
        // Swapping b and c reverses the winding, which must not change the answer.
        Assert.Equal(expected, ZelMath.DoesTriangleContains(a, c, b, p));
    }

    [Fact]
    public void InsideTriangle_OnlyForCounterClockwiseTriangles()
    {
        Vec2 a = new(0, 0), b = new(2, 0), c = new(0, 2), p = new(0.5f, 0.5f);
        // a, b, c runs counter-clockwise. With b and c swapped the same inner point is rejected,
        // so callers must fix the winding first.
        Assert.True(ZelMath.InsideTriangle(a, b, c, p));
        Assert.False(ZelMath.InsideTriangle(a, c, b, p));
        Assert.False(ZelMath.InsideTriangle(a, b, c, new(3, 3)));
    }

    /// <summary>
    /// Even-odd counts the edges crossed by a ray from the point. Going right from (0.5, 1.5) it
    /// crosses x = 1 and x = 2, an even count, so the point is outside. From (0.5, 0.5) it crosses
    /// only x = 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, true)]
    [InlineData(0.5f, 1.5f, false)] // in the notch of the L
    [InlineData(3f, 0.5f, false)]
    public void IsInsidePolygon_EvenOddOnAConcaveShape(float x, float y, bool expected)
    {
        // An L: a bar along the bottom and a column up the right, concave corner at (1, 1).
        List<Vec2> l = [new(0, 0), new(2, 0), new(2, 2), new(1, 2), new(1, 1), new(0, 1)];
        Assert.Equal(expected, ZelMath.IsInsidePolygon(l, new Vec2(x, y)));
        Assert.False(ZelMath.IsInsidePolygon([], new Vec2(x, y)));
    }

    [Theory]
    [InlineData(0.5f, -1f, 0.5f, 1f, true)]
    [InlineData(1f, -1f, 1f, 1f, false)] // through the end of the first segment: outside the margins
    [InlineData(0f, 1f, 1f, 1f, false)] // parallel
    [InlineData(0.5f, 0.5f, 0.5f, 2f, false)] // the second segment stops short
    public void AreLinesIntersecting_IgnoresHitsAtTheEnds(float x1, float y1, float x2, float y2, bool expected)
    {
        // Both values of the last argument must give the same answer for these rows.
        Assert.Equal(expected, ZelMath.AreLinesIntersecting(new(0, 0), new(1, 0), new(x1, y1), new(x2, y2), true));
        Assert.Equal(expected, ZelMath.AreLinesIntersecting(new(0, 0), new(1, 0), new(x1, y1), new(x2, y2), false));
    }

    [Fact]
    public void SmallPredicates()
    {
        Assert.True(ZelMath.AreColinear(new(0, 0), new(1, 1), new(3, 3)));
        Assert.False(ZelMath.AreColinear(new(0, 0), new(1, 1), new(3, 3.1f)));
        // The first argument is the vertex: one arm runs to the right and the other straight up.
        Assert.Equal(90f, ZelMath.AngleBetweenLineAndPoint(new(1, 1), new(2, 1), new(1, 5)), Precision);
        // The normal is flipped when its dot product with the second vector is negative, here -1.
        // In the next line the product is 0 and the normal stays as it is.
        Assert.Equal(new Vec2(-1, 0), ZelMath.FixNormal(new(1, 0), new(-1, 0.5f)));
        Assert.Equal(new Vec2(1, 0), ZelMath.FixNormal(new(1, 0), new(0, 1)));
        // Zero has a sign of its own: it matches another zero but not a positive number.
        Assert.True(ZelMath.AreSignsSame(0f, 0f));
        Assert.True(ZelMath.AreSignsSame(-2f, -0.1f));
        Assert.False(ZelMath.AreSignsSame(0f, 1f));
        Assert.False(ZelMath.AreSignsSame(-1f, 1f));
        // The length of the target vector does not matter: 10 / 25 * 5 = 2.
        Assert.Equal(new Vec2(2, 0), ZelMath.Project(new Vec2(2, 3), new Vec2(5, 0)));
        Assert.Equal(new Vec3(0, 3, 0), ZelMath.Project(new Vec3(2, 3, 4), new Vec3(0, 2, 0)));
    }

    [Fact]
    public void HermiteInterpolate_RunsFromP1ToP2()
    {
        Vec2 p0 = new(-1, 0), p1 = new(0, 0), p2 = new(1, 1), p3 = new(2, 1);
        // The curve passes through p1 and p2 only. p0 and p3 merely shape the tangents there.
        Near(p1, ZelMath.HermiteInterpolate(p0, p1, p2, p3, 0f, 0f, 0f));
        Near(p2, ZelMath.HermiteInterpolate(p0, p1, p2, p3, 1f, 0f, 0f));
        // Symmetric neighbours and no tension or bias: the middle is the middle.
        Near(new Vec2(0.5f, 0.5f), ZelMath.HermiteInterpolate(p0, p1, p2, p3, 0.5f, 0f, 0f));
    }

    [Fact]
    public void GetLineLength_OpenAndClosed()
    {
        Vec2[] square = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        Assert.Equal(3f, ZelMath.GetLineLength(square, false), Precision);
        // Closing the line adds the side from the last point back to the first.
        Assert.Equal(4f, ZelMath.GetLineLength(square, true), Precision);
    }

    [Fact]
    public void NextPoint_WalksSegments_AndStaysOnTheSegmentThatEndsOnAPoint()
    {
        Vec2[] path = [new(0, 0), new(2, 0), new(2, 1), new(10, 1)];
        int idx = 0;
        float dis = 0f;
        ZelMath.NextPoint(path, ref idx, ref dis, 2f);
        // Landing exactly on a corner is reported as the end of segment 0, not as the start of
        // segment 1.
        Assert.Equal((0, 2f), (idx, dis));
        ZelMath.NextPoint(path, ref idx, ref dis, 0.5f);
        Assert.Equal((1, 0.5f), (idx, dis));
        // 0.5 + 1.5 = 2 is more than segment 1's length of 1, so the remaining 1 carries over into
        // segment 2.
        ZelMath.NextPoint(path, ref idx, ref dis, 1.5f);
        Assert.Equal((2, 1f), (idx, dis));
    }

    [Fact]
    public void NextPoint_OnAZeroLengthPath_StopsInsteadOfSpinning()
    {
        Vec2[] path = [new(1, 1), new(1, 1), new(1, 1)];
        int idx = 0;
        float dis = 0f;
        ZelMath.NextPoint(path, ref idx, ref dis, 1f);
        // No segment can use up the distance, so it is left in dis and the walk ends.
        Assert.Equal(1f, dis);
        idx = 0;
        dis = 0f;
        // Subtracting segment lengths never brings infinity down, so the walk must stop by itself
        // here too.
        ZelMath.NextPoint([new(0, 0), new(1, 0)], ref idx, ref dis, float.PositiveInfinity);
        Assert.True(float.IsPositiveInfinity(dis));
    }

    [Fact]
    public void SamplePath_SpacesPointsAlongThePathAndKeepsBothEnds()
    {
        Vec2[] path = [new(0, 0), new(2, 0), new(2, 2.5f)];
        var result = new List<Vec2>();
        // The spacing is measured along the path and carries on round the corner. The path is 4.5
        // long, so samples fall at 0 to 4 and the end follows after a shorter gap of 0.5.
        ZelMath.SamplePath(path, result, 1f);
        Vec2[] expected = [new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(2, 2), new(2, 2.5f)];
        Assert.Equal(expected.Length, result.Count);
        for (int i = 0; i < expected.Length; i++)
            Near(expected[i], result[i]);
    }

    [Fact]
    public void SamplePath_WhenTheEndLandsOnASample_DoesNotRepeatIt()
    {
        var result = new List<Vec2>();
        // The sample at distance 3 already is the end point, so there are 4 points and not 5.
        ZelMath.SamplePath([new(0, 0), new(3, 0)], result, 1f);
        Assert.Equal(4, result.Count);
        Near(new Vec2(3, 0), result[^1]);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain test for
    /// spacing &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(5f)] // the closing segment is shorter than the spacing
    public void SamplePath_OutsideItsDomain_IsAnErrorNotAHang(float spacing)
    {
        var result = new List<Vec2>();
        Assert.Throws<ArgumentOutOfRangeException>(() => ZelMath.SamplePath([new(0, 0), new(3, 0)], result, spacing));
        // The check comes before anything is added, so the caller's list is left as it was.
        Assert.Empty(result);
    }

    [Fact]
    public void SmoothLine_RoundsARightAngleCornerWithAnArc()
    {
        List<Vec2> corner = [new(0, 0), new(10, 0), new(10, 10)];
        var smooth = ZelMath.SmoothLine(corner, 2f, 10f, false);
        Assert.Equal(corner[0], smooth[0]);
        Assert.Equal(corner[^1], smooth[^1]);
        // A 90 degree arc in 10 degree steps: 10 points between the two end points.
        Assert.Equal(12, smooth.Count);
        // In a right angle the arc touches each leg at the radius's distance from the corner: 10 -
        // 2 = 8 on the first leg and 2 up the second. That puts the arc's centre at (8, 2).
        Near(new Vec2(8, 0), smooth[1], 1e-3f);
        Near(new Vec2(10, 2), smooth[^2], 1e-3f);
        var centre = new Vec2(8, 2);
        for (int i = 1; i < smooth.Count - 1; i++)
            Assert.Equal(2f, Vec2.Distance(centre, smooth[i]), 3);
    }

    [Fact]
    public void SmoothLine_ShrinksTheRadiusToShortLegs_ForTheRestOfTheLine()
    {
        // The first corner's legs allow a radius of 0.5 only; the second corner would take 2 but keeps 0.5.
        List<Vec2> zigzag = [new(0, 0), new(1, 0), new(1, 20), new(21, 20)];
        var smooth = ZelMath.SmoothLine(zigzag, 2f, 10f, false);
        // Picks the points around the second corner. The first corner lies below y = 10, and the
        // end of the line has x = 21.
        var second = smooth.Where(p => p.Y > 10f && p.X < 21f).ToList();
        // With a radius of 0.5 the centre lies half a unit inside the corner (1, 20) along both
        // legs.
        Assert.All(second, p => Assert.Equal(0.5f, Vec2.Distance(new Vec2(1.5f, 19.5f), p), 3));
    }

    [Fact]
    public void SmoothLine_LoopRoundsEveryCorner_AndRejectsAZeroStep()
    {
        List<Vec2> square = [new(0, 0), new(0, 4), new(4, 4), new(4, 0)];
        var smooth = ZelMath.SmoothLine(square, 1f, 45f, true);
        // Each 90 degree corner takes two 45 degree steps and so 3 points, 12 for the four
        // corners. A loop has no end points to keep.
        Assert.Equal(12, smooth.Count);
        Assert.DoesNotContain(new Vec2(0, 0), smooth);
        // With a step of 0 the arc would never advance, so it is rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => ZelMath.SmoothLine(square, 1f, 0f, true));
    }

    [Fact]
    public void Extensions_MultiplyAndChangeAlpha()
    {
        Assert.Equal(new Vec3(2, 6, 12), new Vec3(1, 2, 3).ZelElementWiseMultiply(new Vec3(2, 3, 4)));
        Assert.Equal(new Vec2(-2, 6), new Vec2(1, 2).ZelElementWiseMultiply(new Vec2(-2, 3)));
        // Only the alpha changes; the three colour parts come back as given.
        Assert.Equal(new Engine.Color(0.1f, 0.2f, 0.3f, 0.5f), new Engine.Color(0.1f, 0.2f, 0.3f).ZelChangeAlpha(0.5f));
    }
}
