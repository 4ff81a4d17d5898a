using Engine.Animation;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>Calls its listeners, in order, each time the animator on its object runs the inverse-kinematics pass.</summary>
public sealed class IKListenerMono : ZelvoMono, IAnimatorIKHandler
{
    [NonSerialized] public readonly List<IKListener> listeners = new();

    public void OnAnimatorIK(int layerIndex)
    {
        for (int i = 0; i < listeners.Count; i++)
            listeners[i](layerIndex);
    }
}
