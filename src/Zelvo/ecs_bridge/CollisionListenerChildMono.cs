using Engine.Physics;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>Forwards the collision reports of another object to a listener.</summary>
public sealed class CollisionListenerChildMono : ZelvoMono, ICollisionListener
{
    public CollisionListenerMono? triggerMono;

    public void OnCollisionEnter(Collision collision) => triggerMono?.OnCollisionEnter(collision);

    public void OnCollisionExit(Collision collision) => triggerMono?.OnCollisionExit(collision);
}
