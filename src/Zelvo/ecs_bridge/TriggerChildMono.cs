using Engine.Physics;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>Forwards the trigger reports of a child collider to a listener.</summary>
public sealed class TriggerChildMono : ZelvoMono, ITriggerListener
{
    public TriggerMono? triggerMono;

    public void OnTriggerEnter(Collider other) => triggerMono?.OnTriggerEnter(other);

    public void OnTriggerExit(Collider other) => triggerMono?.OnTriggerExit(other);
}
