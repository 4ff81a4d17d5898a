/*
 * Checks the Vec3Math geometry helpers with small inputs whose answers can be worked out by hand.
 * Most tests are plain calls on values and share no state. Only the FindClosest test needs a
 * library context, because it creates scene objects for their transforms.
 */
using Engine;
using ZelvoLib.Math;

namespace Zelvo.Tests.Lib.MathLib;

public class Vec3MathTests
{
    [Theory]
    [InlineData(20f, 1f, 10f)] // beyond lineP2
    [InlineData(-5f, 1f, 0f)] // before lineP1
    [InlineData(5f, 3f, 5f)] // level with the midpoint: the foot of the perpendicular
    public void GetClosestPointOnLineSegment_ClampsToTheEnds(float px, float py, float expectedX)
    {
        var c = Vec3Math.GetClosestPointOnLineSegment(new Vec3(px, py, 0f), Vec3.Zero, new Vec3(10f, 0f, 0f));
        Assert.Equal(new Vec3(expectedX, 0f, 0f), c);
    }

    [Fact]
    public void GetClosestPointOnPath_PicksTheFirstNearestSegment()
    {
        List<Vec3> path = [new(0, 0, 0), new(10, 0, 0), new(10, 10, 0)];
        // The first segment comes no nearer than its end (10, 0, 0), about 5.4 away, while the
        // second has (10, 5, 0) at distance 2. The index returned is that of the segment, so 1.
        var c = Vec3Math.GetClosestPointOnPath(new Vec3(12, 5, 0), path, out int idx);
        Assert.Equal(new Vec3(10, 5, 0), c);
        Assert.Equal(1, idx);
        // The corner is equally near both segments: the first wins.
        Vec3Math.GetClosestPointOnPath(new Vec3(11, -1, 0), path, out idx);
        Assert.Equal(0, idx);

        // One point makes no segment, so the result is zero with index -1, not the point (5, 5,
        // 5). A caller has to check the index.
        Assert.Equal(Vec3.Zero, Vec3Math.GetClosestPointOnPath(Vec3.One, [new(5, 5, 5)], out idx));
        Assert.Equal(-1, idx);
    }

    [Fact]
    public void RayToPointAt_ReachesTheAxisPlane()
    {
        // Both the y and the z plane at 0 are reached after 5 steps of dir: 10 - 2 * 5 = 0 and -5
        // + 5 = 0.
        Vec3 origin = new(1, 10, -5), dir = new(0, -2, 1);
        Assert.Equal(new Vec3(1, 0, 0), Vec3Math.RayToPointAtY(origin, dir, 0f));
        Assert.Equal(new Vec3(1, 0, 0), Vec3Math.RayToPointAtZ(origin, dir, 0f));
        Assert.Equal(new Vec3(3, 0, 0), Vec3Math.RayToPointAtX(new Vec3(-1, 4, 0), new Vec3(2, -2, 0), 3f));
        // A direction without a y part never reaches the plane. The result is not finite, and no
        // exception is thrown.
        Assert.False(MathX.IsFinite(Vec3Math.RayToPointAtY(origin, Vec3.UnitX, 0f)));
        var ray = new Engine.Rendering.Ray(origin, dir);
        // The expected side uses the ray's own Direction, so the check does not depend on Ray
        // keeping dir at its given length.
        Assert.Equal(Vec3Math.RayToPointAtY(ray.Origin, ray.Direction, 2f), Vec3Math.RayToPointAtY(ray, 2f));
        Assert.Equal(Vec3Math.RayToPointAtZ(ray.Origin, ray.Direction, 2f), Vec3Math.RayToPointAtZ(ray, 2f));
        Assert.Equal(Vec3Math.RayToPointAtX(ray.Origin, ray.Direction, 2f), Vec3Math.RayToPointAtX(ray, 2f));
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void GetOrthogonal_IsPerpendicular(float x, float y, float z)
    {
        var v = new Vec3(x, y, z);
        var o = Vec3Math.GetOrthogonal(v);
        Assert.Equal(0f, Vec3.Dot(v, o), 5);
        // A zero vector would pass the dot product check above, so it is ruled out separately.
        Assert.NotEqual(Vec3.Zero, o);
    }

    [Fact]
    public void GetOrthogonal_ComparesSignedComponents()
    {
        Assert.True(Vec3Math.GetOrthogonal(new Vec3(1, 0, 0)) == new Vec3(0, -1, 0));
        // x is not above z here, so the (0, -z, y) form is taken, and it vanishes.
        Assert.True(Vec3Math.GetOrthogonal(new Vec3(-1, 0, 0)) == Vec3.Zero);
    }

    /// <summary>
    /// The last two rows share z = 1 and bracket the width there. A 45 degree cone with its point
    /// at pos could not reach x = 4 at that depth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)] // behind
    [InlineData(4f, 0f, 1f, true)] // wide beside pos: the apex sits behind it
    [InlineData(10f, 0f, 1f, false)]
    public void IsInsideFieldOfVision_ConeStartsWide(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, Vec3Math.IsInsideFieldOfVision(Vec3.Zero, Vec3.UnitZ, new Vec3(x, y, z), 45f, 5f));

    [Fact]
    public void CalculateBezier_RunsThroughItsEnds()
    {
        // Each end is passed before its handle. At 0.5 the weights are 1/8 for the ends and 3/8
        // for the handles, giving x = 9/8 + 3/8 = 1.5 and y = 3/8 + 3/8 = 0.75.
        Vec3 a = new(0, 0, 0), ah = new(0, 1, 0), b = new(3, 0, 0), bh = new(3, 1, 0);
        Assert.Equal(a, Vec3Math.CalculateBezier(a, ah, b, bh, 0f));
        Assert.Equal(b, Vec3Math.CalculateBezier(a, ah, b, bh, 1f));
        Assert.Equal(new Vec3(1.5f, 0.75f, 0), Vec3Math.CalculateBezier(a, ah, b, bh, 0.5f));
    }

    [Fact]
    public void FindClosest_NearestFirstOnTies_NullWhenEmpty_ErrorOnAStranger()
    {
        using var context = LibContexts.New(seed: null, registerFramework: false);
        var near = new SceneObject("near").Transform;
        var tie = new SceneObject("tie").Transform;
        var far = new SceneObject("far").Transform;
        near.Position = new Vec3(1, 0, 0);
        tie.Position = new Vec3(-1, 0, 0);
        far.Position = new Vec3(5, 0, 0);
        // near and tie are both 1 away, and near wins by coming earlier. far stands first to show
        // that position alone does not decide.
        Assert.Same(near, Vec3Math.FindClosest<Transform>(Vec3.Zero, new[] { far, near, tie }));
        Assert.Null(Vec3Math.FindClosest<Transform>(Vec3.Zero, Array.Empty<Transform>()));
        Assert.Throws<InvalidCastException>(() => Vec3Math.FindClosest<Transform>(Vec3.Zero, new object[] { near, "x" }));
    }
}
