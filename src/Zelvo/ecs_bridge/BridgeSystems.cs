using Engine;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>Turns every active bound object of the freshly loaded level into an entity, once, at start-up.</summary>
public sealed class LevelLoadingSystem : System
{
    public override void Init()
    {
        // The search runs only in Init, so a binding that appears later gets no entity from this
        // system.
        var bindings = SceneObject.FindObjectsByType<SceneObjectEntity>();
        // Every entity exists before any description runs, so a description may read another object's entity.
        foreach (var b in bindings)
            b.entity = world.NewEntity();
        foreach (var b in bindings)
            b.CreateEntity(world, b.entity);
    }
}

/// <summary>Publishes buffered collision reports as one-pass event components.</summary>
public sealed class CollisionSystem : System
{
    /// <summary>
    /// The filters must be set before the first Update, which enumerates them without a null check.
    /// </summary>
    public Filter<CollisionListenerComp> listeners = null!;
    public Filter<CollisionEnteredEventComp> enterEvents = null!;
    public Filter<CollisionExitEventComp> exitEvents = null!;

    /// <summary>Every listener may report in the same pass: their event slots, with their lists, are made now.</summary>
    public override void PostInit()
    {
        int slots = Math.Max(4, listeners.NumberOfEntities);
        world.GetComponentPool<CollisionEnteredEventComp>().Reserve(slots);
        world.GetComponentPool<CollisionExitEventComp>().Reserve(slots);
    }

    public override void Update()
    {
        // Old events go before new ones are added; in the reverse order this pass's events would
        // be removed at once. A report published in pass 5 is removed here in pass 6.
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
            // An empty buffer adds no component, so an event component published here holds at
            // least one collision.
            if (mono.enteredCollisions.Count > 0)
            {
                e.AddComponent<CollisionEnteredEventComp>().collisions.AddRange(mono.enteredCollisions);
                // AddRange has copied the entries, so clearing the buffer leaves the event intact
                // and keeps the next pass from publishing them again.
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

/// <summary>Publishes buffered trigger reports as one-pass event components.</summary>
public sealed class TriggerSystem : System
{
    public Filter<TriggerComp> triggers = null!;
    public Filter<TriggerEnteredEventComp> triggerEnteredEvents = null!;
    public Filter<TriggerExitEventComp> triggerExitEvents = null!;

    /// <summary>Every trigger may report in the same pass: their event slots, with their lists, are made now.</summary>
    public override void PostInit()
    {
        int slots = Math.Max(4, triggers.NumberOfEntities);
        world.GetComponentPool<TriggerEnteredEventComp>().Reserve(slots);
        world.GetComponentPool<TriggerExitEventComp>().Reserve(slots);
    }

    public override void Update()
    {
        foreach (int i in triggerEnteredEvents)
            triggerEnteredEvents.GetEntity(i).RemoveComponent<TriggerEnteredEventComp>();
        foreach (int i in triggerExitEvents)
            triggerExitEvents.GetEntity(i).RemoveComponent<TriggerExitEventComp>();
        foreach (int i in triggers)
        {
            var mono = triggers.Get1(i).triggerMono;
            if (mono is null)
                continue;
            var e = triggers.GetEntity(i);
            if (mono.enteredColliders.Count > 0)
            {
                e.AddComponent<TriggerEnteredEventComp>().colliders.AddRange(mono.enteredColliders);
                mono.enteredColliders.Clear();
            }
            // Tested independently of the entered list, so one entity can carry both events in the
            // same pass; their relative order is not recorded.
            if (mono.exitedColliders.Count > 0)
            {
                e.AddComponent<TriggerExitEventComp>().colliders.AddRange(mono.exitedColliders);
                mono.exitedColliders.Clear();
            }
        }
    }
}
