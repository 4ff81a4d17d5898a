using Engine;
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

/// <summary>Forwards the collision reports of another object to a listener.</summary>
public sealed class CollisionListenerChildMono : ZelvoMono, ICollisionListener
{
    public CollisionListenerMono? triggerMono;

    public void OnCollisionEnter(Collision collision) => triggerMono?.OnCollisionEnter(collision);

    public void OnCollisionExit(Collision collision) => triggerMono?.OnCollisionExit(collision);
}

/// <summary>Buffers the colliders that enter or leave its object's triggers until the trigger system publishes them.</summary>
public sealed class TriggerMono : ZelvoMono, ITriggerListener
{
    [NonSerialized] public readonly List<Collider> enteredColliders = new(2);
    [NonSerialized] public readonly List<Collider> exitedColliders = new(2);

    public void OnTriggerEnter(Collider other) => enteredColliders.Add(other);

    public void OnTriggerExit(Collider other) => exitedColliders.Add(other);
}

/// <summary>Forwards the trigger reports of a child collider to a listener.</summary>
public sealed class TriggerChildMono : ZelvoMono, ITriggerListener
{
    public TriggerMono? triggerMono;

    public void OnTriggerEnter(Collider other) => triggerMono?.OnTriggerEnter(other);

    public void OnTriggerExit(Collider other) => triggerMono?.OnTriggerExit(other);
}
