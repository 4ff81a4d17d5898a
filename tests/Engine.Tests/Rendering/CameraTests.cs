/*
 * Checks how a camera maps between world, screen and viewport space, the rays it casts through
 * pixels, its clip depth and which camera counts as the main one. Each test opens a TestEngine
 * before it makes a camera through MakeCamera, then compares the camera's answers with values
 * worked out by hand or with its own inverse conversions. Pixel figures such as 640, 360 and 720
 * rest on a 1280 by 720 screen, except where a test installs ScriptedInput and sets another size.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vec3 position, Vec3 lookAt, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { Tag = tag };
        o.Transform.Position = position;
        // The position has to be set first, because the look direction runs from it to the target.
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    public static TheoryData<Vec3, Vec3, Vec3> RoundTripCases => new()
    {
        { new Vec3(0, 0, -10), Vec3.Zero, new Vec3(1.5f, -2f, 3f) },
        { new Vec3(0, 0, -10), Vec3.Zero, new Vec3(0, 0, 0) },
        { new Vec3(4, 6, -8), new Vec3(0, 1, 2), new Vec3(-3f, 0.5f, 7f) },
        { new Vec3(-2, 10, 3), new Vec3(0, 0, 0), new Vec3(0.1f, 0.2f, -0.3f) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void ScreenAndViewportConversions_RoundTrip(Vec3 cameraPos, Vec3 target, Vec3 world)
    {
        using var engine = new TestEngine();
        var cam = MakeCamera(cameraPos, target);
        var screen = cam.WorldToScreenPoint(world);
        // This can only return the original point because screen.Z carries the depth; X and Y
        // alone would stand for a whole ray.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vec3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

        var viewport = cam.WorldToViewportPoint(world);
        Assert.True(Vec3.Distance(world, cam.ViewportToWorldPoint(viewport)) < 1e-3f);
        // The tolerance is ten times looser here because the distance is in pixels, where values
        // run into the hundreds, not in world units.
        Assert.True(Vec3.Distance(screen, cam.ViewportToScreenPoint(viewport)) < 1e-2f);
        // z is the distance in front of the camera along its forward axis.
        Assert.Equal(Vec3.Dot(world - cameraPos, cam.Transform.Forward), screen.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_FollowsAxes_RightIsRightAndUpIsUp()
    {
        using var engine = new TestEngine();
        var cam = MakeCamera(new Vec3(0, 0, -10), Vec3.Zero);
        var centre = cam.WorldToScreenPoint(Vec3.Zero);
        // The camera looks straight at the origin, so it lands mid-screen: 1280 / 2 = 640 and 720
        // / 2 = 360.
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.True(cam.WorldToScreenPoint(Vec3.UnitX).X > 640f, "+X must show right of centre");
        Assert.True(cam.WorldToScreenPoint(Vec3.UnitY).Y > 360f, "+Y must show above centre (origin bottom left)");
    }

    [Fact]
    public void WorldToScreenPoint_EdgeOfFieldOfView_LandsOnScreenEdge()
    {
        using var engine = new TestEngine();
        var cam = MakeCamera(Vec3.Zero, Vec3.UnitZ);
        cam.fieldOfView = 90f;
        // With a 90 degree vertical view, a point at 45 degrees up lies on the top edge.
        var top = cam.WorldToScreenPoint(new Vec3(0, 5, 5));
        Assert.Equal(720f, top.Y, 2);
        // The half width of the view is its half height times the aspect: at depth 5 that is 5 *
        // 1280 / 720, about 8.89, which must land on the right edge.
        var right = cam.WorldToScreenPoint(new Vec3(5f * 1280f / 720f, 0, 5));
        Assert.Equal(1280f, right.X, 2);
    }

    [Fact]
    public void PixelRect_FollowsScreenSizeAndViewport()
    {
        using var engine = new TestEngine();
        var input = ScriptedInput.Install(engine.Context);
        input.ScreenWidth = 800;
        input.ScreenHeight = 600;
        // The frame runs after the size is set, so the camera is read only once a frame has seen
        // 800 by 600.
        engine.Frames(1);
        var cam = MakeCamera(new Vec3(0, 0, -5), Vec3.Zero);
        // The rect is in fractions of the screen: the right half starts at 0.5 * 800 = 400 and is
        // 400 wide. A point on the view axis then lands at 400 + 400 / 2 = 600, the middle of that
        // half, not of the screen.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(400, 0, 400, 600), cam.PixelRect);
        Assert.Equal(400f / 600f, cam.Aspect, 5);
        Assert.Equal(600f, cam.WorldToScreenPoint(Vec3.Zero).X, 3);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 700f)]
    [InlineData(1270f, 5f)]
    public void ScreenPointToRay_PassesThroughThePointsThatProjectThere(float x, float y)
    {
        using var engine = new TestEngine();
        var cam = MakeCamera(new Vec3(3, 5, -9), new Vec3(0, 1, 0));
        var ray = cam.ScreenPointToRay(new Vec2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The direction has unit length, so d is a true distance from the ray's origin. Points
        // near and far must all project back to the one pixel the ray was made from.
        foreach (float d in new[] { 1f, 7f, 30f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, s.X, 1);
            Assert.Equal(y, s.Y, 1);
        }
        // The ray starts on the near plane.
        Assert.Equal(cam.nearClipPlane, Vec3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void Main_IsFirstLiveCameraTaggedMainCamera()
    {
        using var engine = new TestEngine();
        Assert.Null(Camera.Main);
        var other = MakeCamera(Vec3.Zero, Vec3.UnitZ, tag: "Untagged");
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vec3.Zero, Vec3.UnitZ);
        Assert.Same(main, Camera.Main);
        // Disabling is enough to drop the camera, though its object keeps the tag; the other
        // camera is not used as a fallback while it is tagged differently.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        // A live camera can take over by a change of tag alone, without being created or enabled
        // again.
        other.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(other, Camera.Main);
        EngineObject.DestroyImmediate(other.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ProjectionMatrix_MapsNearAndFarPlanesToClipDepthEnds()
    {
        using var engine = new TestEngine();
        var cam = MakeCamera(Vec3.Zero, Vec3.UnitZ);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 50f;
        var p = cam.ProjectionMatrix;
        // The point goes straight into the projection with no view matrix, so Z is the distance
        // ahead of the camera. Dividing by W gives the clip depth, which must run from -1 at the
        // near plane to 1 at the far plane, not from 0.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 50f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }
}
