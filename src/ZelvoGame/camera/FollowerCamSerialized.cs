using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame;

/// <summary>Marks the level camera as the follower camera; the offset to the target is taken when the level starts.</summary>
public sealed class FollowerCamSerialized : SerializedComponent
{
    public bool lookWhereTargetsLooks;

    /// <summary>Seconds to catch up with the target's turns and height changes; 0 keeps the camera rigidly attached.</summary>
    public float smoothTime;

    public override void AddComponent(Entity entity, World world)
    {
        ref var cam = ref entity.AddComponent<FollowerCamComp>();
        cam.lookWhereTargetsLooks = lookWhereTargetsLooks;
        cam.positionOffset = Vec3.Zero;
        cam.localRotation = default;
        if (smoothTime >= 0f && float.IsFinite(smoothTime))
        {
            cam.smoothTime = smoothTime;
        }
        else
        {
            Engine.Log.Error($"FollowerCamSerialized on '{ObjectPaths.Of(SceneObject)}': smoothTime {smoothTime} must be a finite number of at least 0; the camera follows rigidly.");
            cam.smoothTime = 0f;
        }
    }
}
