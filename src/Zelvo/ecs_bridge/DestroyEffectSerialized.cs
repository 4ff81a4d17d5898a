/*
 * Copies the authored effect settings unchanged into the entity's component, which the destroy
 * system reads when the entity ends. An unset template is not reported here but by that system,
 * when it tries to place the effect.
 */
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
