using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Adds a <see cref="DestroyEffectComp"/> with the authored effect.</summary>
public sealed class DestroyEffectSerialized : SerializedComponent
{
    public SceneObject? effectView;
    public float effectLifeTime;
    public Vec3 effectLocalPos;
    public Vec3 effectLocalRotation;

    public override void AddComponent(Entity entity, World world)
    {
        ref var c = ref entity.AddComponent<DestroyEffectComp>();
        c.effectViewTemplate = effectView;
        c.effectLifeTime = effectLifeTime;
        c.effectLocalPos = effectLocalPos;
        c.effectLocalRotation = effectLocalRotation;
    }
}

/// <summary>Adds a <see cref="DestroyLaterComp"/> with the authored lifetime in seconds.</summary>
public sealed class DestroyLaterSerialized : SerializedComponent
{
    public float lifeTime;

    public override void AddComponent(Entity entity, World world) => entity.AddComponent<DestroyLaterComp>().lifeTime = lifeTime;
}

/// <summary>Adds a <see cref="DestroyOutOfScreenComp"/> with the authored box size.</summary>
public sealed class DestroyOutOfScreenSerialized : SerializedComponent
{
    public Vec3 boundSize;

    public override void AddComponent(Entity entity, World world) => entity.AddComponent<DestroyOutOfScreenComp>().boundSize = boundSize;
}
