using Engine;
using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Adds a <see cref="RigidbodyComp"/> with the rigid body of this object (null when it has none).</summary>
public sealed class RigidBodySerialized : SerializedComponent
{
    public override void AddComponent(Entity entity, World world) =>
        entity.AddComponent<RigidbodyComp>().body = SceneObject.GetComponent<Rigidbody>();
}

/// <summary>Listens to the collisions of <see cref="rigidBody"/> and publishes them as event components.</summary>
public sealed class CollisionListenerSerialized : SerializedComponent
{
    public Rigidbody? rigidBody;

    public override void AddComponent(Entity entity, World world)
    {
        if (rigidBody is null)
        {
            Log.Error($"CollisionListenerSerialized on '{Name}' has no rigid body to listen to.");
            return;
        }
        entity.AddComponent<CollisionListenerComp>().listenerMono = rigidBody.SceneObject.AddComponent<CollisionListenerMono>();
    }
}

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
