using Engine.Animation;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>An entity's animator, with the inverse-kinematics listener when one was asked for.</summary>
public struct AnimatorComp
{
    public Animator? animator;
    public IKListenerMono? ikListener;
}
