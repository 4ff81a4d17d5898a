using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Colliders that entered the entity's triggers since the previous pass; lives for one pass of the system list.</summary>
public struct TriggerEnteredEventComp : IComponentCustomCreate<TriggerEnteredEventComp>, IComponentCustomReset<TriggerEnteredEventComp>
{
    public List<Collider> colliders;

    public static void CustomCreate(ref TriggerEnteredEventComp comp) => comp.colliders = new List<Collider>(2);

    public static void CustomReset(ref TriggerEnteredEventComp comp) => comp.colliders.Clear();
}
