using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FrustumTests
{
    private static Camera CameraAtOriginLookingForward(float far = 100f)
    {
        var o = new SceneObject("Camera");
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = far;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0f, false)]   // behind the camera
    [InlineData(0f, 0f, 150f, 0f, false)]   // beyond the far plane
    [InlineData(0f, 0f, 140f, 100f, true)]  // a big box reaching back into view
    [InlineData(0f, 0f, 0.5f, 0f, false)]   // in front of the camera but before the near plane
    [InlineData(30f, 0f, 10f, 0f, false)]   // far off to the right
    [InlineData(30f, 0f, 10f, 50f, true)]   // off to the right but wide enough to straddle the right plane
    [InlineData(0f, -12f, 10f, 1f, false)]  // below the view
    public void TestBox_ReportsBoxesThatIntersectOrLieInside(float x, float y, float z, float size, bool expected)
    {
        using var engine = new TestEngine();
        var frustum = CameraAtOriginLookingForward().GetFrustum();
        Assert.Equal(expected, frustum.TestBox(new Bounds(new Vec3(x, y, z), new Vec3(size))));
    }

    [Fact]
    public void Planes_AreInTheDocumentedOrderWithInwardNormals()
    {
        using var engine = new TestEngine();
        var cam = CameraAtOriginLookingForward();
        cam.Transform.Position = new Vec3(5, 2, -3);
        var planes = new Plane[Frustum.PlaneCount];
        cam.CalculateFrustumPlanes(planes);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var fwd = cam.Transform.Forward;
        Assert.True(Vec3.Dot(planes[0].Normal, right) > 0.3f, "left plane faces right");
        Assert.True(Vec3.Dot(planes[1].Normal, right) < -0.3f, "right plane faces left");
        Assert.True(Vec3.Dot(planes[2].Normal, up) > 0.3f, "bottom plane faces up");
        Assert.True(Vec3.Dot(planes[3].Normal, up) < -0.3f, "top plane faces down");
        Assert.Equal(1f, Vec3.Dot(planes[4].Normal, fwd), 4);
        Assert.Equal(-1f, Vec3.Dot(planes[5].Normal, fwd), 4);
        foreach (var p in planes)
            Assert.Equal(1f, p.Normal.Length(), 4);
        // Distances: the near plane sits 1 ahead of the camera, the far plane 100 ahead.
        var eye = cam.Transform.Position;
        Assert.Equal(-1f, Plane.DotCoordinate(planes[4], eye), 3);
        Assert.Equal(100f, Plane.DotCoordinate(planes[5], eye), 2);
    }

    [Fact]
    public void Contains_IsAPointTestOnTheInnerSideOfEveryPlane()
    {
        using var engine = new TestEngine();
        var frustum = CameraAtOriginLookingForward().GetFrustum();
        Assert.True(frustum.Contains(new Vec3(0, 0, 50)));
        Assert.False(frustum.Contains(new Vec3(0, 0, 100.5f)));
        Assert.Equal(frustum.Contains(new Vec3(2, 1, 20)), frustum.TestBox(new Bounds(new Vec3(2, 1, 20), Vec3.Zero)));
    }
}
