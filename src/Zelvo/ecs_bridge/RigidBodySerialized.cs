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
