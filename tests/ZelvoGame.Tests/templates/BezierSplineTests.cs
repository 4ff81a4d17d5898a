/*
 * Pins down how a BezierSpline measures, walks, samples and edits a chain of cubic curves. Every
 * test gets its spline from MakeSpline, which fills in points and modes before activation, so the
 * measuring and sampling done on activation see the final data. Movement is checked through
 * walkers that Walk and WalkBack change by reference, with distances in local units and positions
 * in world space. The editing tests compare the point and mode arrays with values worked out from
 * the control points they started with.
 */
using Engine;
using ZelvoGame.Templates;

namespace ZelvoGame.Tests.Templates;

public sealed class BezierSplineTests : IDisposable
{
    // Two curves forming an S, its middle joint mirrored.
    private static readonly Vec3[] S =
    [
        new(0, 0, 0), new(1, 0, 2), new(3, 0, 2), new(4, 0, 0), new(5, 0, -2), new(7, 0, -2), new(8, 0, 0),
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// fixture, disposed when the case ends.
    /// </summary>
    private readonly GameWorldFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// With no arguments the spline is S at the origin, so local and world positions agree.
    /// </summary>
    private static BezierSpline MakeSpline(Vec3[]? points = null, Vec3 position = default, Vec3? scale = null, Quat? rotation = null)
    {
        // The object starts inactive so that activation, which measures and samples, comes only
        // after points and modes are set.
        var o = GameWorldFixture.Object("Spline", position, rotation, scale, active: false);
        var spline = o.AddComponent<BezierSpline>();
        // Cloned because tests edit control points and later compare against S; writing into the
        // shared array would spoil other cases.
        spline.points = (Vec3[])(points ?? S).Clone();
        // One mode for each joint, both ends included: the 7 points of S make 2 curves and need 3
        // modes.
        spline.modes = new BezierControlPointMode[spline.CurveCount + 1];
        o.SetActive(true);
        return spline;
    }

    /// <summary>
    /// For positions that come out of arc-length or rotation arithmetic; results that must be hit
    /// exactly use Assert.Equal instead.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The index is that of the curve's first control point, not the curve's number. On two curves
    /// t = 0.25 scales to 0.5, so it is index 0 with 0.5 left over, while t = 0.5 scales to 1 and
    /// already belongs to the second curve, index 3 with 0 left. The end t = 1 stays on the last
    /// curve as local 1, and values outside 0 to 1 are clamped first.
    /// </summary>
    [Theory]
    [InlineData(1f, 3, 1f)]
    [InlineData(2f, 3, 1f)]
    [InlineData(0.5f, 3, 0f)]
    [InlineData(0.25f, 0, 0.5f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(-1f, 0, 0f)]
    public void GetIdx_PicksTheCurveAndLeavesTheLocalParameter(float t, int expectedIdx, float expectedLocal)
    {
        var spline = MakeSpline();
        Assert.Equal(expectedIdx, spline.GetIdx(ref t));
        // GetIdx takes t by reference and overwrites it with the parameter inside the chosen
        // curve.
        Assert.Equal(expectedLocal, t);
    }

    [Fact]
    public void Awake_MeasuresTheCurves_AndSamplesEvenlyFromTheStart()
    {
        var spline = MakeSpline();
        Assert.Equal(2, spline.lengths.Length);
        Assert.Equal(spline.lengths[0] + spline.lengths[1], spline.totalLength, 5);
        Assert.Equal(spline.lengths[0], spline.lengths[1], 4);   // the S is point-symmetric
        // The gap is an upper limit: the count is rounded up and the length is then divided
        // evenly, so the actual step never exceeds it.
        int n = (int)MathF.Ceiling(spline.totalLength / BezierSpline.SamplePointGapLength);
        Assert.Equal(n, spline.samplePoints.Length);
        Assert.Equal(new Sample(0f, Vec3.Zero), spline.samplePoints[0]);
        float step = spline.totalLength / n;
        // Samples stand at 0, step, 2 * step and so on, which puts the last one a full step before
        // the end; the end point itself is not sampled.
        Near(spline.GetPointAtDistance((n - 1) * step), spline.samplePoints[^1].pos, 2e-3f);
        Assert.True(spline.samplePoints[^1].t < 1f);
    }

    [Fact]
    public void Walk_ExactlyACurveLength_LandsOnTheNextCurve_AndAtTheLastCurveBecomesTheEnd()
    {
        var spline = MakeSpline();
        var w = spline.GetStartWalker();
        spline.Walk(ref w, spline.lengths[0]);
        // A joint reached exactly belongs to the curve after it, at distance 0, rather than to the
        // finished curve at its full length.
        Assert.Equal((1, 0f), (w.currentCurveIdx, w.currentDistance));
        Assert.Equal(0.5f, w.t, 4);
        Near(S[3], w.currentPos);

        spline.Walk(ref w, spline.lengths[1]);
        // No curve follows here, so the walker stays on curve 1 at its full length and t becomes
        // exactly 1.
        Assert.Equal((1, spline.lengths[1], 1f), (w.currentCurveIdx, w.currentDistance, w.t));
        Assert.Equal(S[6], w.currentPos);
    }

    /// <summary>
    /// Each curve of S is about 5.27 long, so 0.5 and 3 stay on the first curve and 6.1 crosses the
    /// joint to about 0.83 on the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(6.1f)]
    public void Walk_PlacesTheWalkerAtItsArcLength(float distance)
    {
        var spline = MakeSpline();
        var w = spline.GetStartWalker();
        spline.Walk(ref w, distance);
        Near(spline.GetPointAtDistance(distance), w.currentPos);
        Assert.Equal(distance, spline.Distance(spline.GetStartWalker(), w), 3);
        Near(spline.GetPointWorld(w.t), w.currentPos);
        // Going back from t to a walker must find the same curve; the distance is compared to only
        // two decimals, as it is recovered from the parameter.
        var again = spline.GetWalker(w.t);
        Assert.Equal(w.currentCurveIdx, again.currentCurveIdx);
        Assert.Equal(w.currentDistance, again.currentDistance, 2);
    }

    [Fact]
    public void WalkAndWalkBack_BeyondTheEnds_ClampToTheEndWalkers()
    {
        var spline = MakeSpline();
        var w = spline.GetStartWalker();
        spline.Walk(ref w, 2f);
        // Goes back half a unit more than was walked, so the excess is dropped at the start.
        spline.WalkBack(ref w, 2.5f);
        Assert.Equal(spline.GetStartWalker(), w);
        spline.Walk(ref w, spline.totalLength + 1f);
        Assert.Equal(spline.GetEndWalker(), w);
        // Crosses the joint backwards: from the end, the second curve's length plus 1 leaves the
        // walker 1 before the end of the first curve.
        spline.WalkBack(ref w, spline.lengths[1] + 1f);
        Assert.Equal(0, w.currentCurveIdx);
        Assert.Equal(spline.lengths[0] - 1f, w.currentDistance, 4);
    }

    [Fact]
    public void GetSignedDistance_IsAntisymmetric_AndOnOneCurveTheDifferenceOfDistances()
    {
        var spline = MakeSpline();
        var a = spline.GetStartWalker();
        spline.Walk(ref a, 1f);
        // Assigning a walker copies it, so a stays at distance 1 while b moves on to 2.5 and c to
        // 6, which is on the second curve.
        var b = a;
        spline.Walk(ref b, 1.5f);
        var c = a;
        spline.Walk(ref c, 5f);
        Assert.Equal(b.currentDistance - a.currentDistance, spline.GetSignedDistance(a, b), 5);
        Assert.Equal(1.5f, spline.GetSignedDistance(a, b), 3);
        // Swapping the arguments flips only the sign, also across a joint, which is why no
        // tolerance is given.
        Assert.Equal(-spline.GetSignedDistance(c, a), spline.GetSignedDistance(a, c));
        Assert.Equal(5f, spline.GetSignedDistance(a, c), 3);
        Assert.Equal(5f, spline.Distance(c, a), 3);
    }

    [Fact]
    public void ScaledSpline_ReportsLocalDistances_AndWorldPositions()
    {
        // Evenly spaced points on a line make distance proportional to t, so each expected value
        // can be worked out by hand.
        Vec3[] straight = [new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)];
        var spline = MakeSpline(straight, position: new Vec3(0, 1, 0), scale: new Vec3(2, 2, 2));
        // The length ignores the scale of 2: 3 local units, though the curve spans 6 in the world.
        Assert.Equal(3f, spline.totalLength, 4);
        var w = spline.GetStartWalker();
        Assert.Equal(new Vec3(2, 1, 0), w.currentPos);
        spline.Walk(ref w, 1.5f);
        // Walking takes local units too: 1 + 1.5 = 2.5 local, doubled to 5 in the world, with the
        // object's height of 1 added.
        Near(new Vec3(5, 1, 0), w.currentPos);
        // The velocity is the derivative by t, 3 local units scaled to 6; the object's position
        // plays no part in it.
        Near(new Vec3(6, 0, 0), spline.GetVelocity(0.5f));
        Near(Vec3.UnitX, spline.GetDirection(0.5f), 1e-5f);
        Near(new Vec3(8, 1, 0), spline.GetPointAtDistance(3f), 1e-5f);
        Assert.Equal(new Vec3(2, 1, 0), spline.GetPointAtDistance(0f));
    }

    [Theory]
    [InlineData(2f, 3f, 1f)]
    [InlineData(4f, -1f, 0f)]
    [InlineData(7.5f, 0.5f, -4f)]
    [InlineData(-2f, 0f, 0f)]       // before the start: the first point
    public void GetClosestPoint_FindsTheNearestPlace(float x, float y, float z)
    {
        // Moved and turned, so a search that forgot to convert between world and local space would
        // miss.
        var spline = MakeSpline(position: new Vec3(1, 0, 1), rotation: Rotations.Euler(0, 30, 0));
        var pos = new Vec3(x, y, z);
        var found = spline.GetClosestPoint(pos);

        // A dense scan over t serves as the reference answer.
        float best = float.PositiveInfinity;
        for (int i = 0; i <= 20000; i++)
            best = MathF.Min(best, Vec3.Distance(pos, spline.GetPointWorld(i / 20000f)));
        float got = Vec3.Distance(pos, found.currentPos);
        // The search may be up to 0.01 farther away than the scan's best, and closer only by the
        // scan's own coarseness.
        Assert.InRange(got, best - 1e-4f, best + 0.01f);
        Near(spline.GetPointWorld(found.t), found.currentPos);
    }

    [Fact]
    public void Snap_FlattensEveryPoint_AndKeepsEditsAtHeightZero()
    {
        Vec3[] raised = [new(0, 1, 0), new(1, 2, 0), new(2, 3, 0), new(3, 4, 0)];
        var spline = MakeSpline(raised);
        spline.Snap = true;
        // Switching Snap on flattens the existing points at once, not just those edited later.
        Assert.All(spline.points, p => Assert.Equal(0f, p.Y));
        spline.SetControlPointLocal(1, new Vec3(1, 5, 1));
        Assert.Equal(new Vec3(1, 0, 1), spline.GetControlPointLocal(1));
        Assert.True(spline.Snap);
    }

    [Fact]
    public void SetControlPointLocal_JointCarriesItsHandles_AndModesPlaceTheOppositeHandle()
    {
        var spline = MakeSpline();
        spline.SetControlPointLocal(3, new Vec3(4, 1, 0));
        // The joint rose by 1, and both neighbouring handles take the same offset: (3, 0, 2)
        // becomes (3, 1, 2).
        Assert.Equal(new Vec3(3, 1, 2), spline.points[2]);
        Assert.Equal(new Vec3(5, 1, -2), spline.points[4]);

        spline.SetControlPointMode(3, BezierControlPointMode.Mirrored);
        spline.SetControlPointLocal(2, new Vec3(2, 1, 0));
        // Mirrored reflects the handle through the joint: 2 * (4, 1, 0) - (2, 1, 0) = (6, 1, 0).
        Assert.Equal(new Vec3(6, 1, 0), spline.points[4]);

        // A handle's index addresses its joint's mode, so points 2, 3 and 4 share one mode; it is
        // set through 4 and read through 2.
        spline.SetControlPointMode(4, BezierControlPointMode.Aligned);
        Assert.Equal(BezierControlPointMode.Aligned, spline.GetControlPointMode(2));
        // The handle after the joint moves; the one before turns onto the line but keeps its own distance (2).
        spline.SetControlPointLocal(4, new Vec3(4, 1, 4));
        Near(new Vec3(4, 1, -2), spline.points[2]);
        spline.SetControlPointLocal(4, new Vec3(4, 1, 1));
        Near(new Vec3(4, 1, -2), spline.points[2]);

        float before = spline.totalLength;
        spline.SetControlPointLocal(6, new Vec3(20, 0, 0));
        // An end point has one handle, which follows its move of 12 along x. The edit also
        // remeasures the spline, as the longer total shows.
        Assert.Equal(new Vec3(19, 0, -2), spline.points[5]);
        Assert.True(spline.totalLength > before);
    }

    [Fact]
    public void Loop_ClosesTheSpline_AndMovesFirstAndLastTogether()
    {
        var spline = MakeSpline();
        spline.SetControlPointMode(0, BezierControlPointMode.Mirrored);
        // Closing copies the first point and the first mode onto the last, then applies that mode
        // across the joint.
        spline.Loop = true;
        Assert.Equal(BezierControlPointMode.Mirrored, spline.modes[^1]);
        Assert.Equal(spline.points[0], spline.points[^1]);
        // Mirrored through the closed joint: the last handle reflects the first.
        Near(2f * spline.points[0] - spline.points[1], spline.points[^2]);

        spline.SetControlPointLocal(0, new Vec3(0, 2, 0));
        Assert.Equal(new Vec3(0, 2, 0), spline.points[^1]);
        Near(2f * spline.points[0] - spline.points[1], spline.points[^2]);
        // The link works both ways: moving the last point carries the first.
        spline.SetControlPointLocal(spline.ControlPointCount - 1, new Vec3(0, 3, 0));
        Assert.Equal(new Vec3(0, 3, 0), spline.points[0]);
    }

    [Fact]
    public void AddCurve_CopiesTheCurveToStartAtItsEnd_AndModesStayWithTheirJoints()
    {
        var spline = MakeSpline();
        spline.modes = [BezierControlPointMode.Free, BezierControlPointMode.Mirrored, BezierControlPointMode.Aligned];
        spline.AddCurve(0);
        Assert.Equal(3, spline.CurveCount);
        Assert.Equal([BezierControlPointMode.Free, BezierControlPointMode.Mirrored, BezierControlPointMode.Free, BezierControlPointMode.Aligned], spline.modes);
        // The copy of curve 0 is shifted by (4, 0, 0) to start where curve 0 ends. The points
        // after it stay where they were, and the joint added at its end gets mode Free.
        var offset = S[3] - S[0];
        Assert.Equal([S[0], S[1], S[2], S[3], S[1] + offset, S[2] + offset, S[3] + offset, S[4], S[5], S[6]], spline.points);
        Assert.Equal(3, spline.lengths.Length);
        Assert.Equal(spline.lengths[0], spline.lengths[1], 4);

        spline.AddCurve(99);                       // clamped to the last curve
        Assert.Equal(4, spline.CurveCount);
        Assert.Equal(5, spline.modes.Length);
    }

    [Fact]
    public void RemoveCurve_DropsItsJoint_AndKeepsTheOnlyCurve()
    {
        var spline = MakeSpline();
        spline.modes = [BezierControlPointMode.Free, BezierControlPointMode.Mirrored, BezierControlPointMode.Aligned];
        // Unlike AddCurve, an index out of range is ignored rather than clamped.
        spline.RemoveCurve(5);
        spline.RemoveCurve(-1);
        Assert.Equal(2, spline.CurveCount);

        spline.RemoveCurve(0);
        // Removing the first curve drops its first three points and keeps the joint it shared with
        // the next, along with that joint's mode.
        Assert.Equal(S[3..], spline.points);
        Assert.Equal([BezierControlPointMode.Mirrored, BezierControlPointMode.Aligned], spline.modes);
        Assert.Single(spline.lengths);
        // The last remaining curve cannot be removed; the call changes nothing.
        spline.RemoveCurve(0);
        Assert.Equal(1, spline.CurveCount);

        var other = MakeSpline();
        other.RemoveCurve(1);
        // At the far end the last three points go instead, so the shared joint again survives.
        Assert.Equal(S[..4], other.points);
        Assert.Equal(2, other.modes.Length);
    }

    [Fact]
    public void Reverse_ReversesThePoints_AndLeavesLengthsAsTheyStand()
    {
        Vec3[] uneven = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(5, 0, 0), new(7, 0, 0), new(9, 0, 0)];
        var spline = MakeSpline(uneven);
        // Copied, so a later change to the spline's own array could not alter the expected values.
        float[] before = [.. spline.lengths];
        spline.Reverse();
        Assert.Equal(uneven.Reverse(), spline.points);
        // Reverse does not remeasure: the lengths stay 3 and 6 although the long curve now comes
        // first, until UpdateLengths is called.
        Assert.Equal(before, spline.lengths);
        spline.UpdateLengths();
        Assert.Equal(before.Reverse(), spline.lengths);
    }

    [Fact]
    public void Reset_IsOneStraightFreeCurve()
    {
        var spline = MakeSpline();
        spline.Reset();
        Assert.Equal([new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)], spline.points);
        Assert.Equal([BezierControlPointMode.Free, BezierControlPointMode.Free], spline.modes);
        Assert.Equal(3f, spline.totalLength, 5);
    }

    [Fact]
    public void BadPointCount_IsLogged_AndNothingIsSampled()
    {
        // Valid counts are 3n + 1, such as 4 or 7, so 3 points cannot form a curve.
        var spline = MakeSpline([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)]);
        Assert.True(fixture.LoggedError("BezierSpline on 'Spline': points"));
        Assert.Empty(spline.samplePoints);

        var o = GameWorldFixture.Object("Spline2", active: false);
        // Built by hand because MakeSpline always sizes modes to fit the points.
        var fewModes = o.AddComponent<BezierSpline>();
        fewModes.points = (Vec3[])S.Clone();
        fewModes.modes = [BezierControlPointMode.Mirrored];
        o.SetActive(true);
        Assert.True(fixture.LoggedError("BezierSpline on 'Spline2': modes"));
        // A wrong mode count is logged but repaired: the given mode is kept, the missing ones
        // become Free, and sampling goes ahead.
        Assert.Equal([BezierControlPointMode.Mirrored, BezierControlPointMode.Free, BezierControlPointMode.Free], fewModes.modes);
        Assert.NotEmpty(fewModes.samplePoints);
    }
}
