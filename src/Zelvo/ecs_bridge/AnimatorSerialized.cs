/*
 * Copies the authored animator into the entity's component; without one it logs an error and adds
 * nothing.
 */
using Engine;
using Engine.Animation;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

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
        // The listener goes on the animator's own object, which may differ from this one, since it
        // receives that animator's passes.
        if (listenIk)
            comp.ikListener = animator.SceneObject.AddComponent<IKListenerMono>();
    }
}
