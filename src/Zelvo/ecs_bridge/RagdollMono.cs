using Engine;
using Engine.Animation;
using Engine.Physics;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>
/// A figure whose limbs are physics bodies on limited joints: kinematic and animated while alive, simulated once
/// activated. There is no way back.
/// </summary>
public class RagdollMono : ZelvoMono
{
    /// <summary>The top of the physical figure; detached from its parent on activation.</summary>
    public Transform? ragdollRoot;

    /// <summary>The figure's animator; switched off on activation.</summary>
    public Animator? animator;

    /// <summary>Every rigid body of the figure, collected by <see cref="AutoSetup"/>.</summary>
    public Rigidbody[] bodies = [];

    /// <summary>
    /// The layer <see cref="AutoSetup"/> picks when none was chosen, if the project's layer table names it. The
    /// framework has no layer table of its own; a game that names this layer lists it in its project settings.
    /// </summary>
    public const string RagdollLayerName = "Ragdoll";

    /// <summary>Physics layer of the bodies; -1 until one is chosen.</summary>
    public int ragdollLayer = -1;

    /// <summary>True once <see cref="ActivateRagdoll(Vec3, ForceMode)"/> or its positioned form ran.</summary>
    [NonSerialized] public bool activated;

    /// <summary>
    /// Authoring command: picks the layer <see cref="RagdollLayerName"/> (or the engine's default layer when the project has none) if no layer was chosen,
    /// then prepares the figure (<see cref="PrepareFigure"/>).
    /// </summary>
    public virtual void AutoSetup()
    {
        if (ragdollLayer == -1)
        {
            int layer = Layers.NameToLayer(RagdollLayerName);
            ragdollLayer = layer >= 0 ? layer : Layers.Default;
        }
        PrepareFigure();
    }

    /// <summary>
    /// Collects every rigid body of the hierarchy into <see cref="bodies"/>, makes each kinematic and moves its object
    /// to <see cref="ragdollLayer"/>, enables projection on every character joint, and fills <see cref="animator"/>
    /// (the first animator of the hierarchy) and <see cref="ragdollRoot"/> (this object) where they are unset.
    /// </summary>
    /// <exception cref="InvalidOperationException"><see cref="ragdollLayer"/> is not a layer number (0 to 31); nothing is changed.</exception>
    protected void PrepareFigure()
    {
        if ((uint)ragdollLayer >= Layers.Count)
            throw new InvalidOperationException($"{GetType().Name} on '{Name}': ragdollLayer {ragdollLayer} is not a layer; choose one from 0 to 31 before running AutoSetup.");
        bodies = SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
        foreach (var body in bodies)
        {
            body.IsKinematic = true;
            body.SceneObject.Layer = ragdollLayer;
        }
        foreach (var joint in SceneObject.GetComponentsInChildren<CharacterJoint>(includeInactive: true))
            joint.EnableProjection = true;
        animator ??= SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        ragdollRoot ??= Transform;
    }

    /// <summary>
    /// Detaches <see cref="ragdollRoot"/> from its parent (keeping its world pose), switches <see cref="animator"/>
    /// off, hands every body to physics and pushes each one, in array order, with <paramref name="force"/>.
    /// </summary>
    public void ActivateRagdoll(Vec3 force, ForceMode forceMode)
    {
        Release();
        foreach (var body in bodies)
            body?.AddForce(force, forceMode);
    }

    /// <summary>
    /// As <see cref="ActivateRagdoll(Vec3, ForceMode)"/>, but each body is pushed at world position <paramref name="pos"/>,
    /// which also sets it spinning about that point.
    /// </summary>
    public void ActivateRagdoll(Vec3 pos, Vec3 force, ForceMode forceMode)
    {
        Release();
        foreach (var body in bodies)
            body?.AddForceAtPosition(force, pos, forceMode);
    }

    private void Release()
    {
        activated = true;
        if (ragdollRoot is { IsDestroyed: false })
            ragdollRoot.SetParent(null, worldPositionStays: true);
        else
            Log.Error($"{GetType().Name} on '{Name}' has no ragdoll root to detach; run AutoSetup on the figure.");
        if (animator is { IsDestroyed: false })
            animator.Enabled = false;
        foreach (var body in bodies)
        {
            if (body is { IsDestroyed: false })
                body.IsKinematic = false;
        }
    }
}
