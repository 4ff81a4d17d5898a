using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Colliders that left the entity's triggers since the previous pass; lives for one pass of the system list.</summary>
public struct TriggerExitEventComp : IComponentCustomCreate<TriggerExitEventComp>, IComponentCustomReset<TriggerExitEventComp>
{
    public List<Collider> colliders;

    public static void CustomCreate(ref TriggerExitEventComp comp) => comp.colliders = new List<Collider>(2);

    public static void CustomReset(ref TriggerExitEventComp comp) => comp.colliders.Clear();
}
