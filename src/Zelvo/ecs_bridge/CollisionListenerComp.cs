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
