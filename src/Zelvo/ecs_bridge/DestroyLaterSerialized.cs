using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Adds a <see cref="DestroyLaterComp"/> with the authored lifetime in seconds.</summary>
public sealed class DestroyLaterSerialized : SerializedComponent
{
    public float lifeTime;

    public override void AddComponent(Entity entity, World world) => entity.AddComponent<DestroyLaterComp>().lifeTime = lifeTime;
}
