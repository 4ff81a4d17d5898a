/*
 * Moves collision reports from each listener's buffers into event components on the listener's
 * entity. Each update first removes the events of the previous pass, then publishes what was
 * buffered since, so other systems can read an event until the next update here.
 */
namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>Publishes buffered collision reports as one-pass event components.</summary>
public sealed class CollisionSystem : System
{
    public Filter<CollisionListenerComp> listeners = null!;
    public Filter<CollisionEnteredEventComp> enterEvents = null!;
    public Filter<CollisionExitEventComp> exitEvents = null!;

    /// <summary>Every listener may report in the same pass: their event slots, with their lists, are made now.</summary>
    public override void PostInit()
    {
        // No listeners still gives 4 slots; 10 listeners give 10.
        int slots = Math.Max(4, listeners.NumberOfEntities);
        world.GetComponentPool<CollisionEnteredEventComp>().Reserve(slots);
        world.GetComponentPool<CollisionExitEventComp>().Reserve(slots);
    }

    public override void Update()
    {
        // Old events go before new ones are added, so an entity that reports on consecutive passes
        // starts with a fresh component.
        foreach (int i in enterEvents)
            enterEvents.GetEntity(i).RemoveComponent<CollisionEnteredEventComp>();
        foreach (int i in exitEvents)
            exitEvents.GetEntity(i).RemoveComponent<CollisionExitEventComp>();
        foreach (int i in listeners)
        {
            var mono = listeners.Get1(i).listenerMono;
            if (mono is null)
                continue;
            var e = listeners.GetEntity(i);
            if (mono.enteredCollisions.Count > 0)
            {
                e.AddComponent<CollisionEnteredEventComp>().collisions.AddRange(mono.enteredCollisions);
                // The references are already copied into the event's list; without clearing, the
                // same collisions would be published again next pass.
                mono.enteredCollisions.Clear();
            }
            if (mono.exitedCollisions.Count > 0)
            {
                e.AddComponent<CollisionExitEventComp>().collisions.AddRange(mono.exitedCollisions);
                mono.exitedCollisions.Clear();
            }
        }
    }
}
