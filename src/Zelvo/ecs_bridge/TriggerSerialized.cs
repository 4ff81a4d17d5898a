using Engine;
using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>
/// Listens to the triggers of this object and publishes them as event components. Without a rigid body here, each
/// trigger collider on this object and its descendants gets a forwarder, because the engine reports a collider's
/// triggers to the collider's own object.
/// </summary>
public sealed class TriggerSerialized : SerializedComponent
{
    public override void AddComponent(Entity entity, World world)
    {
        var listener = SceneObject.AddComponent<TriggerMono>();
        entity.AddComponent<TriggerComp>().triggerMono = listener;
        if (SceneObject.GetComponent<Rigidbody>() is not null)
            return;
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.IsTrigger)
                collider.SceneObject.AddComponent<TriggerChildMono>().triggerMono = listener;
        }
    }
}
