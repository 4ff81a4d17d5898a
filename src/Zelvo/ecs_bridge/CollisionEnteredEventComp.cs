using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Collisions that began since the previous pass; lives for one pass of the system list.</summary>
public struct CollisionEnteredEventComp : IComponentCustomCreate<CollisionEnteredEventComp>, IComponentCustomReset<CollisionEnteredEventComp>
{
    public List<Collision> collisions;

    public static void CustomCreate(ref CollisionEnteredEventComp comp) => comp.collisions = new List<Collision>();

    public static void CustomReset(ref CollisionEnteredEventComp comp) => comp.collisions.Clear();
}
