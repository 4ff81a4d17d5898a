/*
 * Counts each entity's timer down by the frame time and runs its action on a pass that finds the
 * timer at or below zero.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>Runs each entity's deferred call once its timer has run out, then removes it.</summary>
public sealed class CallLaterSystem : System
{
    public Filter<CallLaterComp> callLaterFilter = null!;

    public override void Update()
    {
        float dt = EcsTime.DeltaTime;
        foreach (int i in callLaterFilter)
        {
            ref var c = ref callLaterFilter.Get1(i);
            // Tested before subtracting: 0.03 with steps of 0.02 becomes 0.01, then -0.01, and the
            // call runs on the third pass.
            if (c.timer <= 0f)
            {
                var action = c.action;
                var e = callLaterFilter.GetEntity(i);
                action?.Invoke(e);
                // The action may have destroyed the entity.
                if (e.IsAlive())
                    e.RemoveComponent<CallLaterComp>();
            }
            else
            {
                c.timer -= dt;
            }
        }
    }
}
