using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>The collision listener that buffers the entity's body reports; the behaviour goes with the component.</summary>
public struct CollisionListenerComp : IComponentCustomReset<CollisionListenerComp>
{
    public CollisionListenerMono? listenerMono;

    public static void CustomReset(ref CollisionListenerComp comp)
    {
        if (comp.listenerMono is not null)
        {
            Engine.EngineObject.Destroy(comp.listenerMono);
            comp.listenerMono = null;
        }
    }
}

/// <summary>The trigger listener that buffers the entity's trigger reports; the behaviour goes with the component.</summary>
public struct TriggerComp : IComponentCustomReset<TriggerComp>
{
    public TriggerMono? triggerMono;

    public static void CustomReset(ref TriggerComp comp)
    {
        if (comp.triggerMono is not null)
        {
            Engine.EngineObject.Destroy(comp.triggerMono);
            comp.triggerMono = null;
        }
    }
}

/// <summary>Collisions that began since the previous pass; lives for one pass of the system list.</summary>
public struct CollisionEnteredEventComp : IComponentCustomCreate<CollisionEnteredEventComp>, IComponentCustomReset<CollisionEnteredEventComp>
{
    public List<Collision> collisions;

    public static void CustomCreate(ref CollisionEnteredEventComp comp) => comp.collisions = new List<Collision>();

    public static void CustomReset(ref CollisionEnteredEventComp comp) => comp.collisions.Clear();
}

/// <summary>Collisions that ended since the previous pass; lives for one pass of the system list.</summary>
public struct CollisionExitEventComp : IComponentCustomCreate<CollisionExitEventComp>, IComponentCustomReset<CollisionExitEventComp>
{
    public List<Collision> collisions;

    public static void CustomCreate(ref CollisionExitEventComp comp) => comp.collisions = new List<Collision>();

    public static void CustomReset(ref CollisionExitEventComp comp) => comp.collisions.Clear();
}

/// <summary>Colliders that entered the entity's triggers since the previous pass; lives for one pass of the system list.</summary>
public struct TriggerEnteredEventComp : IComponentCustomCreate<TriggerEnteredEventComp>, IComponentCustomReset<TriggerEnteredEventComp>
{
    public List<Collider> colliders;

    public static void CustomCreate(ref TriggerEnteredEventComp comp) => comp.colliders = new List<Collider>(2);

    public static void CustomReset(ref TriggerEnteredEventComp comp) => comp.colliders.Clear();
}

/// <summary>Colliders that left the entity's triggers since the previous pass; lives for one pass of the system list.</summary>
public struct TriggerExitEventComp : IComponentCustomCreate<TriggerExitEventComp>, IComponentCustomReset<TriggerExitEventComp>
{
    public List<Collider> colliders;

    public static void CustomCreate(ref TriggerExitEventComp comp) => comp.colliders = new List<Collider>(2);

    public static void CustomReset(ref TriggerExitEventComp comp) => comp.colliders.Clear();
}
