/*
 * Checks walking along a path of straight segments, first through the PathMath functions on a
 * plain list of points and then through the component that holds local and world copies of its
 * points. A walker holds the index of the point that starts its segment, the distance from there
 * and the resulting position. The walking functions change it through ref, so the tests compare
 * all three values after each move.
 */
using ZelvoGame.Templates;
using PathBehaviour = ZelvoGame.Templates.Path;

namespace ZelvoGame.Tests.Templates;

public class PathTests
{
    // Segments of length 3, 4 and 5.
    private static readonly List<Vec3> L = [new(0, 0, 0), new(3, 0, 0), new(3, 0, 4), new(6, 0, 8)];

    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Walk returns true when the path has run out. Moving 5 uses up the first 3 and leaves 2 on
    /// the second segment, at (3, 0, 2). All 12 units end on index 3, the last point, with distance
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0, 1f, 1f, 0f, 0f)]
    [InlineData(3f, false, 1, 0f, 3f, 0f, 0f)]      // exactly the first segment: the next point, distance 0
    [InlineData(5f, false, 1, 2f, 3f, 0f, 2f)]
    [InlineData(12f, true, 3, 0f, 6f, 0f, 8f)]      // exactly the whole path: stopped at the end
    [InlineData(50f, true, 3, 0f, 6f, 0f, 8f)]
    [InlineData(-1f, false, 0, -1f, -1f, 0f, 0f)]   // backwards on the first segment: behind the start, unclamped
    public void Walk_FromTheStart(float movement, bool ended, int idx, float distance, float x, float y, float z)
    {
        var w = PathMath.GetStartWalker(L);
        Assert.Equal(ended, PathMath.Walk(L, ref w, movement));
        Assert.Equal((idx, distance), (w.currentIdx, w.currentDistanceToIdx));
        Near(new Vec3(x, y, z), w.currentPosition);
    }

    [Fact]
    public void WalkBack_ZeroStays_TooFarGivesTheStartWalker()
    {
        var w = PathMath.GetStartWalker(L);
        PathMath.Walk(L, ref w, 5f);
        var before = w;
        // WalkBack's result reads the other way from Walk's: true means the whole step fitted,
        // false that it was cut short at the start.
        Assert.True(PathMath.WalkBack(L, ref w, 0f));
        Assert.Equal(before, w);
        // From 2 into the second segment, going back 4 uses those 2 and then 2 of the first
        // segment's 3, which leaves distance 1. The next 1.5 is more than that, so the start
        // walker comes back.
        Assert.True(PathMath.WalkBack(L, ref w, 4f));
        Assert.Equal((0, 1f), (w.currentIdx, w.currentDistanceToIdx));
        Near(new Vec3(1, 0, 0), w.currentPosition);
        Assert.False(PathMath.WalkBack(L, ref w, 1.5f));
        Assert.Equal(PathMath.GetStartWalker(L), w);
    }

    [Fact]
    public void WalkBack_FromTheEnd_LandsOnTheLastSegment()
    {
        var end = PathMath.GetEndWalker(L);
        // The end has two forms: GetEndWalker gives the last segment at full length, (2, 5), while
        // Walk past the end gives the last point, (3, 0). WalkBack has to accept both.
        Assert.Equal((2, 5f), (end.currentIdx, end.currentDistanceToIdx));
        Assert.Equal(L[^1], end.currentPosition);
        Assert.True(PathMath.WalkBack(L, ref end, 2f));
        Assert.Equal((2, 3f), (end.currentIdx, end.currentDistanceToIdx));
        // Distance 3 of 5 along the last segment: x = 3 + 0.6 * 3 = 4.8 and z = 4 + 0.6 * 4 = 6.4.
        Near(new Vec3(4.8f, 0, 6.4f), end.currentPosition);

        // A walker that ran off the end stands on the last point, which starts no segment.
        var off = PathMath.GetStartWalker(L);
        PathMath.Walk(L, ref off, 20f);
        Assert.True(PathMath.WalkBack(L, ref off, 0f));
        Assert.Equal(L[^1], off.currentPosition);
        Assert.True(PathMath.WalkBack(L, ref off, 1f));
        Assert.Equal((2, 4f), (off.currentIdx, off.currentDistanceToIdx));
    }

    [Fact]
    public void RepeatedPoint_IsPassedOver()
    {
        List<Vec3> doubled = [new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), new(2, 0, 2)];
        var w = PathMath.GetStartWalker(doubled);
        // The segments are 2, 0 and 2 long. After the first 2, the empty segment takes nothing and
        // the remaining 1 falls on index 2.
        Assert.False(PathMath.Walk(doubled, ref w, 3f));
        Assert.Equal((2, 1f), (w.currentIdx, w.currentDistanceToIdx));
        Near(new Vec3(2, 0, 1), w.currentPosition);
        Assert.True(PathMath.WalkBack(doubled, ref w, 1f));
        // This step ends exactly on the doubled point, where normalising the empty segment's
        // direction would be 0 / 0.
        Assert.False(float.IsNaN(w.currentPosition.X));
        Assert.Equal(4f, PathMath.GetLength(doubled));
    }

    /// <summary>
    /// Each point is projected onto the segments and held within their ends, as (1.5, 0, -2) drops
    /// to (1.5, 0, 0). On the shared point the answer is index 0 with distance 3, where Walk gives
    /// index 1 with distance 0 for the same place.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, -2f, 0, 1.5f, 1.5f, 0f, 0f)]
    [InlineData(5f, 0f, 2f, 1, 2f, 3f, 0f, 2f)]
    [InlineData(3f, 0f, 0f, 0, 3f, 3f, 0f, 0f)]        // on the shared point: the earlier segment wins
    [InlineData(9f, 0f, 12f, 2, 5f, 6f, 0f, 8f)]       // beyond the last point: the last point, full length
    public void GetClosestPointOnPath_KeepsTheNearestSegment(float px, float py, float pz, int idx, float distance, float x, float y, float z)
    {
        var w = PathMath.GetClosestPointOnPath(L, new Vec3(px, py, pz));
        Assert.Equal(idx, w.currentIdx);
        Assert.Equal(distance, w.currentDistanceToIdx, 5);
        Near(new Vec3(x, y, z), w.currentPosition);
    }

    [Fact]
    public void Behaviour_ResetCarriesTheDefaultPointsToWorldSpace_AndQueriesUseTheWorldCopy()
    {
        using var fixture = new GameWorldFixture();
        var o = GameWorldFixture.Object("Path", new Vec3(0, 0, 5), scale: new Vec3(2, 2, 2));
        var path = o.AddComponent<PathBehaviour>();
        path.Reset();
        Assert.Equal([new(1, 0, 0), new(2, 0, 0)], path.localPositions);
        // Each default point is doubled by the scale and moved 5 along Z: (1, 0, 0) becomes (2, 0,
        // 5).
        Assert.Equal([new(2, 0, 5), new(4, 0, 5)], path.worldPositions);
        var w = path.GetStartWalker();
        // The step is in world units: 1 moves x from 2 to 3. BezierSpline differs here, as its
        // distances are local.
        path.Walk(ref w, 1f);
        Near(new Vec3(3, 0, 5), w.currentPosition);
        path.WalkBack(ref w, 5f);
        Assert.Equal(path.GetStartWalker(), w);
        Assert.Equal(path.worldPositions[1], path.GetEndWalker().currentPosition);
        Near(new Vec3(3, 0, 5), path.GetClosestPointOnPath(new Vec3(3, 7, 5)).currentPosition);
        // The world copy measures 2, while the local points are only 1 apart.
        Assert.Equal(2f, PathMath.GetLength(path.worldPositions));
    }
}
