using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Collisions that ended since the previous pass; lives for one pass of the system list.</summary>
public struct CollisionExitEventComp : IComponentCustomCreate<CollisionExitEventComp>, IComponentCustomReset<CollisionExitEventComp>
{
    public List<Collision> collisions;

    public static void CustomCreate(ref CollisionExitEventComp comp) => comp.collisions = new List<Collision>();

    public static void CustomReset(ref CollisionExitEventComp comp) => comp.collisions.Clear();
}
