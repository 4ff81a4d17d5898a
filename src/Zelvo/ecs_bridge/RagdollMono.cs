using Engine;
using Engine.Animation;
using Engine.Physics;

namespace ZelvoEcsIntegration;

/// <summary>
/// A figure whose limbs are physics bodies on limited joints: kinematic and animated while alive, simulated once
/// activated. There is no way back.
/// </summary>
public class RagdollMono : Behaviour
{
    public Transform? ragdollRoot;
    public Animator? animator;
    public Rigidbody[] bodies = [];

    /// <summary>Physics layer of the bodies; -1 until one is chosen.</summary>
    public int ragdollLayer = -1;

    /// <summary>Detaches the figure, stops its animation and hands its bodies to physics with <paramref name="force"/>.</summary>
    public void ActivateRagdoll(Vec3 force, ForceMode forceMode)
    {
    }
}
