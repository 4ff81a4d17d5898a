/*
 * Places a target and a camera in a scene, hosts the follower camera system and steps frames to
 * see where the camera goes. The scene objects are built before the system is hosted, and the
 * first frame settles the starting pose; later frames then show the answer to a change of the
 * target. With a smooth time of zero the camera must arrive within the same frame, so exact
 * positions are compared. The smoothing tests use 0.15 and check ranges, direction and the final
 * pose.
 */
using Engine;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Camera;

public sealed class FollowerCameraTests : IDisposable
{
    /// <summary>
    /// Two up and four back at heading 0; the turned positions expected below are this vector
    /// rotated about the vertical axis.
    /// </summary>
    private static readonly Vec3 Offset = new(0f, 2f, -4f);
    private static readonly Quat CameraTilt = Rotations.Euler(20f, 0f, 0f);
    private readonly GameScenes game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The pose is set before the components are added, so they find it in place whenever they
    /// first read it.
    /// </summary>
    private static Transform Target(Vec3 position, Quat rotation)
    {
        var o = new SceneObject("Target");
        o.Transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<SceneObjectEntity>();
        o.AddComponent<FollowerCamTargetSerialized>();
        return o.Transform;
    }

    /// <summary>
    /// The default smooth time of 0 makes the camera reach its goal in one frame, which the tests
    /// without smoothing depend on.
    /// </summary>
    private static Transform Camera(Vec3 position, float smoothTime = 0f)
    {
        var o = new SceneObject("Camera");
        o.Transform.SetPositionAndRotation(position, CameraTilt);
        o.AddComponent<SceneObjectEntity>();
        o.AddComponent<FollowerCamSerialized>().smoothTime = smoothTime;
        return o.Transform;
    }

    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two rotations and not their components, since q and -q are
    /// the same turn.
    /// </summary>
    private static void Near(Quat expected, Quat actual, float degrees = 0.01f) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)}");

    [Fact]
    public void LateUpdate_TargetAtYawZero_KeepsTheAuthoredOffsetAndRotation()
    {
        var target = Target(new Vec3(1f, 0f, 2f), Quat.Identity);
        var camera = Camera(new Vec3(1f, 0f, 2f) + Offset);
        game.Host(new FollowerCameraSystem());
        game.Frames(1);
        Near(target.Position + Offset, camera.Position);

        target.Position = new Vec3(5f, 1f, 20f);
        game.Frames(1);
        Near(new Vec3(5f, 1f, 20f) + Offset, camera.Position);
        Near(CameraTilt, camera.Rotation);
    }

    [Theory]
    [InlineData(25f, 0f)]
    [InlineData(-40f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(15f, -20f)]
    public void LateUpdate_TargetPitchesOrRolls_LeavesTheCameraUnchanged(float pitch, float roll)
    {
        // The heading is 30 both here and after the change, so only pitch and roll differ between
        // the two frames.
        var target = Target(Vec3.Zero, Rotations.Euler(0f, 30f, 0f));
        var camera = Camera(Offset);
        game.Host(new FollowerCameraSystem());
        game.Frames(1);
        // The baseline is read after the first frame, because that frame has already swung the
        // camera from its authored place to the target's heading.
        var position = camera.Position;
        var rotation = camera.Rotation;

        target.Rotation = Rotations.Euler(pitch, 30f, roll);
        game.Frames(1);
        Near(position, camera.Position);
        Near(rotation, camera.Rotation);
    }

    [Fact]
    public void LateUpdate_TargetStartsTurned_CameraSwingsToItsHeadingOnTheFirstFrame()
    {
        Target(Vec3.Zero, Rotations.Euler(0f, 90f, 0f));
        var camera = Camera(Offset);
        game.Host(new FollowerCameraSystem());
        game.Frames(1);
        // The offset counts as belonging to heading 0: turned by 90 degrees it points to −x.
        Near(new Vec3(-4f, 2f, 0f), camera.Position);
        // Only the position swings on the first frame. The authored rotation counts as belonging
        // to the target's starting heading, so it turns by later changes of heading alone.
        Near(CameraTilt, camera.Rotation);
    }

    [Fact]
    public void LateUpdate_WithSmoothing_EasesIntoATurnButNeverLagsAlongTheGround()
    {
        var target = Target(Vec3.Zero, Quat.Identity);
        var camera = Camera(Offset, smoothTime: 0.15f);
        game.Host(new FollowerCameraSystem());
        game.Frames(1);
        Near(Offset, camera.Position);

        // Straight ahead at 8 units per second: exactly at the offset every frame.
        for (int i = 1; i <= 20; i++)
        {
            // Smoothing on the ground plane would leave the camera trailing a moving target, and
            // the tight tolerance of Near would catch that.
            target.Position = new Vec3(0f, 0f, 8f * GameScenes.Dt * i);
            game.Frames(1);
            Near(target.Position + Offset, camera.Position);
        }

        // A sudden quarter turn: the camera follows over a few tenths of a second, without overshooting.
        target.Rotation = Rotations.Euler(0f, 90f, 0f);
        var headings = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            game.Frames(1);
            headings.Add(GameScenes.Yaw(camera.Rotation));
            // A turn alone must not disturb the height, which stays at the target's 0 plus the
            // offset's 2.
            Assert.Equal(target.Position.Y + Offset.Y, camera.Position.Y, 4);
        }
        // After one frame the turn has begun but has not jumped to 90.
        Assert.InRange(headings[0], 1f, 30f);
        // Pairs each heading with the next one and allows a thousandth of a degree backwards for
        // rounding.
        Assert.True(headings.Zip(headings.Skip(1)).All(p => p.Second >= p.First - 1e-3f), "the heading went back");
        Assert.InRange(headings[^1], 89.5f, 90.0001f);
        // The looser tolerance matches the heading range above: half a degree short at a radius of
        // 4 is about 0.035 units.
        Near(target.Position + new Vec3(-4f, 2f, 0f), camera.Position, 0.05f);
    }

    [Fact]
    public void LateUpdate_WithSmoothing_FollowsADropSmoothly()
    {
        var target = Target(new Vec3(0f, 3f, 0f), Quat.Identity);
        var camera = Camera(new Vec3(0f, 3f, 0f) + Offset, smoothTime: 0.15f);
        game.Host(new FollowerCameraSystem());
        game.Frames(1);
        target.Position = new Vec3(0f, 1f, 0f);
        game.Frames(1);
        // The camera starts at height 5 and its goal is now 3, so one frame must leave it in
        // between, neither still nor arrived.
        Assert.InRange(camera.Position.Y, 3.2f, 4.95f);
        game.Frames(50);
        Assert.Equal(3f, camera.Position.Y, 2);
    }

    [Fact]
    public void LateUpdate_WithSmoothing_TurnsTheShortWayAcrossTheBackOfTheCircle()
    {
        var target = Target(Vec3.Zero, Rotations.Euler(0f, 170f, 0f));
        var camera = Camera(Offset, smoothTime: 0.15f);
        game.Host(new FollowerCameraSystem());
        game.Frames(1);
        // From 170 to -170 is 20 degrees through 180 but 340 the other way; going the long way
        // would take the camera's yaw below zero and out of the range checked in each frame.
        target.Rotation = Rotations.Euler(0f, -170f, 0f);
        // The camera started level at heading 0 behind a target at 170; 20 degrees on through 180 it ends at 20.
        for (int i = 0; i < 40; i++)
        {
            game.Frames(1);
            Assert.InRange(GameScenes.Yaw(camera.Rotation), -0.01f, 20.01f);
        }
        Assert.InRange(GameScenes.Yaw(camera.Rotation), 19.5f, 20.01f);
    }

    [Fact]
    public void Init_WithoutATarget_LogsAndLeavesTheCameraWhereItIs()
    {
        var camera = Camera(Offset);
        game.Host(new FollowerCameraSystem());
        // Several frames are run so that the camera is also seen to stay put after the error has
        // been logged.
        game.Frames(3);
        Assert.True(game.Context.Log.Contains(LogLevel.Error, "FollowerCamTargetSerialized"));
        Near(Offset, camera.Position);
        Near(CameraTilt, camera.Rotation);
    }
}
