/*
 * Exercises spline paths made from points given in code: length, travel by distance, projection of
 * a nearby position, and the frames along the curve. Each test gets its component from Path, whose
 * scene object is made after the context field has been set up, and Dispose ends that context
 * after the test. Places on a path are named by percent from 0 to 1 or by point index.
 */
using Engine;
using Splines;

namespace Packages.Tests.Splines;

public sealed class SplinePathTests : IDisposable
{
    private readonly EngineContext context = PackagesKit.Context();

    public void Dispose() => context.Dispose();

    private static SplinePath Path(params Vec3[] pts)
    {
        var s = new SceneObject("road").AddComponent<SplinePath>();
        s.SetPoints(pts.Select(p => new SplinePoint(p)));
        return s;
    }

    [Fact]
    public void StraightPath_LengthTravelAndEnds()
    {
        var s = Path(Vec3.Zero, new Vec3(0, 0, 10), new Vec3(0, 0, 20));
        Assert.Equal(20f, s.CalculateLength(), 3);
        Assert.Equal(new Vec3(0, 0, 20), s.EvaluatePosition(1));
        // Going back 5 along a length of 20 takes 5 / 20 = 0.25 off the start at 1.
        Assert.Equal(0.75, s.Travel(1, 5, TravelDirection.Backward), 3);
        // Only 10 units remain from the middle, so a travel of 100 stops at the end.
        Assert.Equal(1.0, s.Travel(0.5, 100));
        var sample = s.Evaluate(0.5);
        Assert.True(Vec3.Distance(Vec3.UnitZ, sample.forward) < 1e-4f);
        Assert.True(Vec3.Distance(Vec3.UnitY, sample.up) < 1e-4f);
    }

    [Fact]
    public void Path_FollowsItsObjectsPose_AndProjectFindsNearest()
    {
        var s = Path(Vec3.Zero, new Vec3(0, 0, 10));
        s.Transform.Position = new Vec3(5, 0, 0);
        Assert.Equal(new Vec3(5, 0, 10), s.GetPoint(1).position);
        // The moved path runs along x = 5, so the nearest place has z = 4, which is 4 / 10 of its
        // length.
        var hit = s.Project(new Vec3(7, 3, 4));
        Assert.Equal(0.4, hit.percent, 3);
        Assert.True(Vec3.Distance(new Vec3(5, 0, 4), hit.position) < 1e-3f);
    }

    [Fact]
    public void CurvedPath_PassesThroughItsPoints_WithUnitFrames()
    {
        var s = Path(Vec3.Zero, new Vec3(10, 0, 10), new Vec3(0, 0, 20), new Vec3(-10, 2, 30));
        // Four points bound three segments, so point i sits at percent i / 3.
        for (int i = 0; i < 4; i++)
            Assert.True(Vec3.Distance(s.GetPoint(i).position, s.EvaluatePosition(i / 3.0)) < 1e-3f);
        for (double p = 0; p <= 1; p += 0.05)
        {
            var x = s.Evaluate(p);
            Assert.Equal(1f, x.forward.Length(), 3);
            Assert.Equal(0f, Vec3.Dot(x.forward, x.up), 3);
        }
        Assert.True(s.CalculateLength() > Vec3.Distance(Vec3.Zero, new Vec3(-10, 2, 30)));
    }
}
