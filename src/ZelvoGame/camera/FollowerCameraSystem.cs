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
/// Once the level is won the camera stops turning with the target (which turns round to face it at the goal): it
/// swings <see cref="FinishTurn"/> degrees round the target over <see cref="FinishSeconds"/>, towards the middle of
/// the goal's arch so that it never passes close to a post, and draws back and up a little for the celebration.
/// </remarks>
public sealed class FollowerCameraSystem : System
{
    /// <summary>Degrees the camera swings round the target after a win.</summary>
    public const float FinishTurn = 28f;

    /// <summary>Seconds of game time the swing takes, easing in and out.</summary>
    public const float FinishSeconds = 2.4f;

    /// <summary>How much farther from the target the camera ends the swing, as a share of its offset.</summary>
    public const float FinishPullBack = 0.3f;

    /// <summary>World units the camera rises over the swing.</summary>
    public const float FinishRise = 0.6f;

    public Filter<FollowerCamComp, TransformComp> followerCameraFilter = null!;
    public Filter<FollowerCamTargetComp, TransformComp> targetFilter = null!;
    public Filter<GoalComp, TransformComp> goalFilter = null!;

    /// <summary>The level's shared state: a won level changes how the camera follows.</summary>
    public LevelState? levelState = null;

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

        var offset = cam.positionOffset;
        if (levelState is { levelCompleted: true })
            yaw = Finish(ref cam, yaw, targetPosition, ref offset);

        var heading = Rotations.Euler(0f, yaw, 0f);
        c.Position = new Vec3(targetPosition.X, height, targetPosition.Z) + Vec3.Transform(offset, heading);
        c.Rotation = heading * cam.localRotation;
    }

    /// <summary>The heading and offset of the camera's swing at the goal, <see cref="FollowerCamComp.finishSeconds"/> into it.</summary>
    private float Finish(ref FollowerCamComp cam, float yaw, Vec3 target, ref Vec3 offset)
    {
        if (!cam.finishing)
        {
            cam.finishing = true;
            cam.finishYaw = yaw;
            cam.finishSeconds = 0f;
            cam.finishSide = SwingSide(yaw, target);
        }
        cam.finishSeconds += EcsTime.DeltaTime;
        float t = MathX.Clamp01(cam.finishSeconds / FinishSeconds);
        float eased = t * t * (3f - 2f * t);
        offset = offset * (1f + FinishPullBack * eased) + new Vec3(0f, FinishRise * eased, 0f);
        return cam.finishYaw + cam.finishSide * FinishTurn * eased;
    }

    /// <summary>
    /// +1 or −1: the way round that takes the camera (behind the target) towards the middle of the goal's arch, so
    /// it moves away from the post the target is nearer to. A positive turn of the heading moves a camera behind the
    /// target to the target's left.
    /// </summary>
    private float SwingSide(float yaw, Vec3 target)
    {
        if (goalFilter.IsEmpty())
            return 1f;
        var goal = goalFilter.Get2(0).transform!.Position;
        var right = Vec3.Transform(Vec3.UnitX, Rotations.Euler(0f, yaw, 0f));
        return Vec3.Dot(target - goal, right) >= 0f ? 1f : -1f;
    }
}
