using Engine;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Keeps the level camera at its start-up offset behind the target, turned with the target's heading but not with its
/// pitch or roll. Runs in the after-animation pass so that it sees the target's final pose of the frame.
/// </summary>
/// <remarks>
/// The offset is taken at start-up as belonging to heading 0, so a target that starts turned makes the camera take
/// its heading-relative place on the first frame. With a smoothing time the camera eases towards the target's heading
/// and height instead of copying them; its place along the ground always follows the target exactly.
/// </remarks>
public sealed class FollowerCameraSystem : System
{
    public Filter<FollowerCamComp, TransformComp> followerCameraFilter = null!;
    public Filter<FollowerCamTargetComp, TransformComp> targetFilter = null!;

    public override void Init()
    {
        if (followerCameraFilter.IsEmpty())
            return;
        if (targetFilter.IsEmpty())
        {
            Log.Error("The level has a follower camera but nothing carries FollowerCamTargetSerialized; the camera stays where it is.");
            return;
        }
        ref var cam = ref followerCameraFilter.Get1(0);
        var c = followerCameraFilter.Get2(0).transform!;
        var t = targetFilter.Get2(0).transform!;
        cam.positionOffset = c.Position - t.Position;
        cam.localRotation = Quat.Inverse(t.Rotation) * c.Rotation;
        cam.hasOffset = true;
    }

    public override void LateUpdate()
    {
        if (followerCameraFilter.IsEmpty() || targetFilter.IsEmpty())
            return;
        ref var cam = ref followerCameraFilter.Get1(0);
        if (!cam.hasOffset)
            return;
        var c = followerCameraFilter.Get2(0).transform!;
        var t = targetFilter.Get2(0).transform!;
        var targetPosition = t.Position;
        float yaw = Rotations.ToEuler(t.Rotation).Y;
        float height = targetPosition.Y;

        if (cam.smoothTime > 0f)
        {
            float dt = EcsTime.DeltaTime;
            if (!cam.isFollowing)
            {
                cam.followedYaw = yaw;
                cam.followedHeight = height;
                cam.yawVelocity = 0f;
                cam.heightVelocity = 0f;
                cam.isFollowing = true;
            }
            else if (dt > 0f)
            {
                // The shorter way round: a heading of 350 after 10 is a turn of 20 degrees, not 340.
                float towards = cam.followedYaw + MathX.DeltaAngle(cam.followedYaw, yaw);
                cam.followedYaw = MathX.Repeat(MathX.SmoothDamp(cam.followedYaw, towards, ref cam.yawVelocity, cam.smoothTime, dt), 360f);
                cam.followedHeight = MathX.SmoothDamp(cam.followedHeight, height, ref cam.heightVelocity, cam.smoothTime, dt);
            }
            yaw = cam.followedYaw;
            height = cam.followedHeight;
        }

        var heading = Rotations.Euler(0f, yaw, 0f);
        c.Position = new Vec3(targetPosition.X, height, targetPosition.Z) + Vec3.Transform(cam.positionOffset, heading);
        c.Rotation = heading * cam.localRotation;
    }
}
