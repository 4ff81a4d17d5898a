using Engine.Physics;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>Buffers the colliders that enter or leave its object's triggers until the trigger system publishes them.</summary>
public sealed class TriggerMono : ZelvoMono, ITriggerListener
{
    [NonSerialized] public readonly List<Collider> enteredColliders = new(2);
    [NonSerialized] public readonly List<Collider> exitedColliders = new(2);

    public void OnTriggerEnter(Collider other) => enteredColliders.Add(other);

    public void OnTriggerExit(Collider other) => exitedColliders.Add(other);
}
