namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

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
            if (mono.exitedColliders.Count > 0)
            {
                e.AddComponent<TriggerExitEventComp>().colliders.AddRange(mono.exitedColliders);
                mono.exitedColliders.Clear();
            }
        }
    }
}
