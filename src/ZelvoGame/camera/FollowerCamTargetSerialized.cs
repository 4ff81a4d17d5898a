using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame;

/// <summary>Marks its object as the one the follower camera follows.</summary>
public sealed class FollowerCamTargetSerialized : SerializedComponent
{
    public override void AddComponent(Entity entity, World world) => entity.AddComponent<FollowerCamTargetComp>();
}
