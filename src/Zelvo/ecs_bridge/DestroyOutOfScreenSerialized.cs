using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Adds a <see cref="DestroyOutOfScreenComp"/> with the authored box size.</summary>
public sealed class DestroyOutOfScreenSerialized : SerializedComponent
{
    public Vec3 boundSize;

    public override void AddComponent(Entity entity, World world) => entity.AddComponent<DestroyOutOfScreenComp>().boundSize = boundSize;
}
