/*
 * Checks path finding and nearest-point lookup on small flat meshes whose answers can be worked
 * out by hand. Most tests build a grid of unit squares, wrap it in a query and hand the query a
 * path object, which it fills with status, corners and length. The bool result only separates a
 * path from no path: a partial path returns true as well, so the status has to be checked too.
 */
using Engine.Navigation;

namespace Engine.Tests.Navigation;

[Collection(AllocationCollection.Name)]
public class NavMeshQueryTests
{
    // An L-shaped corridor: a 10 x 2 strip along +X and a 2 x 10 strip going up +Z from its far end.
    private static NavMesh LShape() => NavScenes.Grid(10, 10, (x, z) => z >= 2 && x < 8);

    /// <summary>
    /// The hole covers x below 8 from z = 2 upwards, so its only corner that juts into the walkable
    /// area is (8, 0, 2). The shortest route touches exactly that point, which gives start, bend
    /// and end.
    /// </summary>
    [Fact]
    public void CalculatePath_AroundACorner_BendsOnceAtTheInnerCorner()
    {
        var query = new NavMeshQuery(LShape());
        var path = new NavMeshPath();

        Assert.True(query.CalculatePath(new Vec3(1f, 0f, 1f), new Vec3(9f, 0f, 9f), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var corners = path.Corners.ToArray();
        Assert.Equal(3, corners.Length);
        Assert.Equal(new Vec3(1f, 0f, 1f), corners[0]);
        NavAssert.Near(new Vec3(8f, 0f, 2f), corners[1], 1e-4f);
        Assert.Equal(new Vec3(9f, 0f, 9f), corners[2]);
        float expected = Vec3.Distance(corners[0], corners[1]) + Vec3.Distance(corners[1], corners[2]);
        Assert.Equal(expected, path.Length, 4);
    }

    /// <summary>
    /// The line crosses many triangle edges of the 20 x 20 grid, yet none of those crossings may
    /// show up as a corner.
    /// </summary>
    [Fact]
    public void CalculatePath_InOpenGround_IsOneStraightLine()
    {
        var query = new NavMeshQuery(NavScenes.Grid(20, 20));
        var path = new NavMeshPath();

        query.CalculatePath(new Vec3(0.5f, 0f, 0.5f), new Vec3(19.3f, 0f, 13.7f), path);

        Assert.Equal(2, path.CornerCount);
        Assert.Equal(Vec3.Distance(new Vec3(0.5f, 0f, 0.5f), new Vec3(19.3f, 0f, 13.7f)), path.Length, 4);
    }

    /// <summary>
    /// For (6, 7) the border x = 8 is 2 away and the border z = 2 is 5 away, so x = 8 wins. For (5,
    /// 30) the nearest point is the end of the upright strip's left edge, about 20 units off.
    /// </summary>
    [Theory]
    [InlineData(6f, 7f, 8f, 7f)]    // in the empty square inside the bend: ends on the nearest border
    [InlineData(5f, 30f, 8f, 10f)]  // far beyond the mesh: ends at its nearest point
    public void CalculatePath_EndOffTheMesh_EndsAtTheNearestPointAsPartial(float endX, float endZ, float nearestX, float nearestZ)
    {
        var query = new NavMeshQuery(LShape());
        var path = new NavMeshPath();

        Assert.True(query.CalculatePath(new Vec3(1f, 0f, 1f), new Vec3(endX, 0f, endZ), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        NavAssert.Near(new Vec3(nearestX, 0f, nearestZ), path.Corners[^1], 1e-3f);
    }

    [Fact]
    public void CalculatePath_EndOnAnIslandOutOfReach_EndsAtTheReachablePointNearestToIt()
    {
        // Two islands: x 0..4 and x 6..10, a gap between them.
        var mesh = NavScenes.Grid(10, 4, (x, z) => x == 4 || x == 5);
        // Guards the premise: if the two islands were joined, the path would be complete and the
        // test would prove nothing.
        Assert.Equal(2, mesh.ComponentCount);
        var query = new NavMeshQuery(mesh);
        var path = new NavMeshPath();

        query.CalculatePath(new Vec3(1f, 0f, 1f), new Vec3(8f, 0f, 3f), path);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The end (8, 0, 3) is on the mesh but on the other island. On the start's island the
        // closest point is straight across the gap, on the edge x = 4.
        NavAssert.Near(new Vec3(4f, 0f, 3f), path.Corners[^1], 1e-3f);
    }

    [Fact]
    public void CalculatePath_StartOffTheMesh_IsInvalidWithNoCorners()
    {
        var query = new NavMeshQuery(NavScenes.Grid(4, 4));
        var path = new NavMeshPath();

        Assert.False(query.CalculatePath(new Vec3(50f, 0f, 50f), new Vec3(1f, 0f, 1f), path));

        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    /// <summary>
    /// Two corners at each of the 15 walls plus start and end make 32, inside the accepted 30 to
    /// 33.
    /// </summary>
    [Fact]
    public void CalculatePath_AMazeOnceWarm_AllocatesNothing()
    {
        // Walls every other row with the opening at alternate ends: the path snakes through every row.
        var mesh = NavScenes.Grid(30, 31, (x, z) => z % 2 == 1 && (z % 4 == 1 ? x < 29 : x > 0));
        var query = new NavMeshQuery(mesh);
        var path = new NavMeshPath();
        var start = new Vec3(0.5f, 0f, 0.5f);
        var end = new Vec3(0.5f, 0f, 30.5f);
        // This first call is the warm-up. The measured calls must reuse the same query, path and
        // end points, otherwise buffers could grow again and be counted.
        query.CalculatePath(start, end, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Each of the 15 walls is passed at its opening, two corners a pass.
        Assert.InRange(path.CornerCount, 30, 33);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 20; i++)
                query.CalculatePath(start, end, path);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void FindNearestPoint_HonoursTheRanges()
    {
        var query = new NavMeshQuery(NavScenes.Grid(4, 4));

        Assert.True(query.FindNearestPoint(new Vec3(2f, 1.5f, 2f), out var above));
        NavAssert.Near(new Vec3(2f, 0f, 2f), above.Position, 1e-5f);
        Assert.Equal(1.5f, above.Distance, 4);
        // The point is 1 unit beside the edge x = 4, so a sideways range of 1.5 reaches the mesh
        // and 0.5 does not. The last case is 3 units up, beyond its vertical range of 2.
        Assert.True(query.FindNearestPoint(new Vec3(5f, 0f, 2f), 1.5f, 1f, out var beside));
        NavAssert.Near(new Vec3(4f, 0f, 2f), beside.Position, 1e-5f);
        Assert.False(query.FindNearestPoint(new Vec3(5f, 0f, 2f), 0.5f, 1f, out _));
        Assert.False(query.FindNearestPoint(new Vec3(2f, 3f, 2f), 1f, 2f, out _));
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]        // not a multiple of three
    [InlineData(new[] { 0, 1, 9 })]     // index out of range
    [InlineData(new[] { 0, 1, 1 })]     // no area
    public void FromTriangles_BadInput_Throws(int[] indices)
    {
        // These three vertices make a valid triangle in the winding the grid builder uses, so only
        // the index list can cause the exception.
        Vec3[] vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f)];
        // Assert.Throws wants this exact type; a derived one such as ArgumentOutOfRangeException
        // would fail the test.
        Assert.Throws<ArgumentException>(() => NavMesh.FromTriangles(vertices, indices));
    }
}
