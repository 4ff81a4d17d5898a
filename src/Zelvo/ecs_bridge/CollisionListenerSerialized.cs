using Engine;
using Engine.Physics;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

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
