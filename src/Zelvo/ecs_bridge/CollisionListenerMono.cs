using Engine.Physics;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>Buffers the collision reports of its object's body until the collision system publishes them.</summary>
public sealed class CollisionListenerMono : ZelvoMono, ICollisionListener
{
    [NonSerialized] public readonly List<Collision> enteredCollisions = new(2);
    [NonSerialized] public readonly List<Collision> exitedCollisions = new(2);

    public void OnCollisionEnter(Collision collision) => enteredCollisions.Add(collision);

    public void OnCollisionExit(Collision collision) => exitedCollisions.Add(collision);
}
