using Engine;
using Engine.Animation;
using Zelvo.Ecs;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>An entity's animator, with the inverse-kinematics listener when one was asked for.</summary>
public struct AnimatorComp
{
    public Animator? animator;
    public IKListenerMono? ikListener;
}

/// <summary>A callback of the inverse-kinematics pass, given the animator layer index.</summary>
public delegate void IKListener(int layerIndex);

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

/// <summary>Adds an <see cref="AnimatorComp"/> for the authored animator, optionally with an inverse-kinematics listener.</summary>
public sealed class AnimatorSerialized : SerializedComponent
{
    public Animator? animator;
    public bool listenIk;

    public override void AddComponent(Entity entity, World world)
    {
        if (animator is null)
        {
            Log.Error("Please attach an animator to , " + SceneObject.Name + "'s view");
            return;
        }
        ref var comp = ref entity.AddComponent<AnimatorComp>();
        comp.animator = animator;
        if (listenIk)
            comp.ikListener = animator.SceneObject.AddComponent<IKListenerMono>();
    }
}
