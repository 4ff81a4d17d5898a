/*
 * Checks how CameraPositionAdjustmentSystem backs a camera off until the target boxes fit its
 * frustum. Each framing test builds a camera object and target objects, then calls fixture.Init(),
 * and reads the camera's position afterwards, so objects must exist before Init. Expected results
 * come from the frustum itself, through SeesBox and SeesBoxFrom, not from fixed distances. The
 * last test binds one target directly and looks only at its computed bounds.
 */
using Engine;
using Engine.Rendering;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Camera;

using Camera = Engine.Rendering.Camera;

public sealed class CameraFramingTests : IDisposable
{
    private readonly GameWorldFixture fixture = new(new LevelLoadingSystem(), new CameraPositionAdjustmentSystem());

    public void Dispose() => fixture.Dispose();

    private static readonly Vec3 CameraStart = new(0, 5, -10);

    /// <summary>
    /// The defaults give steps of 10 / 50 = 0.2 units. The 10 degree pitch means that backing off
    /// changes height as well as depth.
    /// </summary>
    private static Camera MakeCamera(int nSteps = 50, float maxOffset = 10f)
    {
        var o = GameWorldFixture.Object("Camera", CameraStart, Rotations.Euler(10, 0, 0));
        var camera = o.AddComponent<Camera>();
        o.AddComponent<SceneObjectEntity>();
        var d = o.AddComponent<CamPosAdjustSerialized>();
        d.nSteps = nSteps;
        d.maxOffset = maxOffset;
        return camera;
    }

    private static void Target(Vec3 position, Vec3 size)
    {
        var o = GameWorldFixture.Object("Target", position);
        o.AddComponent<SceneObjectEntity>();
        o.AddComponent<CamPosAdjustTargetSerialized>().boxSize = size;
    }

    /// <summary>
    /// A box counts as seen only when all its corners lie in the frustum, using the corners the
    /// system itself computes.
    /// </summary>
    private static bool SeesBox(Camera camera, Bounds box)
    {
        var frustum = camera.GetFrustum();
        return CameraPositionAdjustmentSystem.CornersOf(box).All(frustum.Contains);
    }

    /// <summary>
    /// Tries a position and puts the old one back, so a probe before Init does not shift the start
    /// of the search.
    /// </summary>
    private static bool SeesBoxFrom(Camera camera, Vec3 position, Bounds box)
    {
        var keep = camera.Transform.Position;
        camera.Transform.Position = position;
        bool sees = SeesBox(camera, box);
        camera.Transform.Position = keep;
        return sees;
    }

    [Fact]
    public void TargetAlreadyInView_LeavesTheCameraWhereItIs()
    {
        var camera = MakeCamera();
        Target(new Vec3(0, 0, 12), new Vec3(4, 2, 4));
        fixture.Init();
        Assert.Equal(CameraStart, camera.Transform.Position);
    }

    [Theory]
    [InlineData(50, 10f)]
    [InlineData(20, 12f)]
    public void TargetsOutOfView_BackTheCameraOffToTheFirstStepThatSeesThemAll(int nSteps, float maxOffset)
    {
        var camera = MakeCamera(nSteps, maxOffset);
        var back = -camera.Transform.Forward;
        Target(new Vec3(-20, 0, 8), new Vec3(4, 3, 4));
        Target(new Vec3(20, 1, 14), new Vec3(4, 3, 4));
        // Both targets must fit at once, so the checks use one box enclosing the two.
        var union = new Bounds(new Vec3(-20, 0, 8), new Vec3(4, 3, 4));
        union.Encapsulate(new Bounds(new Vec3(20, 1, 14), new Vec3(4, 3, 4)));
        Assert.False(SeesBoxFrom(camera, CameraStart, union));
        fixture.Init();

        var moved = camera.Transform.Position - CameraStart;
        float d = moved.Length();
        float step = maxOffset / nSteps;
        Assert.True(Vec3.Distance(back * d, moved) < 1e-4f, "moved straight back along the view");
        // The distance must be a whole number of steps: with steps of 0.2, a move of 3.0 gives 15
        // and passes, 3.1 gives 15.5 and fails.
        Assert.Equal(0f, MathF.Abs(d / step - MathF.Round(d / step)), 3);
        Assert.True(SeesBox(camera, union));
        // One step nearer must still miss the box, which proves the camera stopped at the first
        // step that works.
        Assert.False(SeesBoxFrom(camera, CameraStart + back * (d - step), union));
        // Excludes both no move and the full offset, where a failed search also ends; for 20 steps
        // over 12 units the range is 0.6 to 11.4.
        Assert.InRange(d, step, maxOffset - step);
    }

    [Fact]
    public void TargetTooBigForEveryStep_EndsTheCameraTheFullOffsetBack()
    {
        var camera = MakeCamera();
        Target(new Vec3(0, 0, 10), new Vec3(500, 3, 10));
        fixture.Init();
        // 10 is the default maxOffset of MakeCamera.
        var expected = CameraStart - camera.Transform.Forward * 10f;
        Assert.True(Vec3.Distance(expected, camera.Transform.Position) < 1e-4f, camera.Transform.Position.ToString());
    }

    [Fact]
    public void FramingWithoutACameraOrWithoutTargets()
    {
        var o = GameWorldFixture.Object("NoCamera", CameraStart);
        o.AddComponent<SceneObjectEntity>();
        o.AddComponent<CamPosAdjustSerialized>();
        // Too big for any step, so an object that was framed would have moved.
        Target(new Vec3(0, 0, 10), new Vec3(500, 3, 10));
        fixture.Init();
        Assert.Equal(CameraStart, o.Transform.Position);
        Assert.True(fixture.LoggedError("'NoCamera' carries CamPosAdjustSerialized but has no camera"));

        using var lonely = new GameWorldFixture(new LevelLoadingSystem(), new CameraPositionAdjustmentSystem());
        var camera = MakeCamera();
        lonely.Init();
        Assert.Equal(CameraStart, camera.Transform.Position);
    }

    [Fact]
    public void TargetBox_IsCentredOnTheObjectsWorldPosition()
    {
        var parent = GameWorldFixture.Object("Parent", new Vec3(3, 0, 0));
        var o = GameWorldFixture.Object("Child", new Vec3(3, 1, 2));
        // The child keeps its world position, so its local one becomes (0, 1, 2); bounds centred
        // on that would fail the check below.
        o.Transform.SetParent(parent.Transform, worldPositionStays: true);
        o.AddComponent<CamPosAdjustTargetSerialized>();
        var e = fixture.Bind(o);
        var bounds = e.GetComponent<CamPosAdjustTargetComp>().bounds;
        // No boxSize was set, so (10, 3, 10) is the component's default.
        Assert.Equal(new Bounds(new Vec3(3, 1, 2), new Vec3(10, 3, 10)), bounds);
    }
}
