using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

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
