using Engine;
using Engine.Animation;
using Engine.Physics;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>
/// Makes a physical copy of a skeleton follow an animated reference skeleton: every configurable joint under
/// <see cref="ragdollRoot"/> is driven, every frame, towards the local rotation of the reference bone of the same
/// name. The copy stays physical all the time, so it sways and reacts to hits while it follows the animation.
/// </summary>
public sealed class ActiveRagdollMono : ZelvoMono
{
    /// <summary>Root of the animated reference skeleton.</summary>
    public Transform? referenceRoot;

    /// <summary>Root of the physical skeleton.</summary>
    public Transform? ragdollRoot;

    /// <summary>For each joint, the reference bone of the same name (null where the reference lacks it).</summary>
    public Transform?[] reference = [];

    /// <summary>Every configurable joint under <see cref="ragdollRoot"/>, in hierarchy order.</summary>
    public ConfigurableJoint[] joints = [];

    /// <summary>Each joint's local rotation when the behaviour was created.</summary>
    public Quat[] initRotations = [];

    /// <summary>Position spring of the angular drives (newton-metres per radian).</summary>
    public float spring = 100f;

    /// <summary>Largest torque of the angular drives.</summary>
    public float maximumForce = 0.5f;

    /// <summary>Position damper of the angular drives.</summary>
    public float positionDamper = 0.5f;

    /// <summary>Linear drag given to every body of this hierarchy when the behaviour is created.</summary>
    public float rigidbodyDrag = 0.5f;

    protected override void Awake()
    {
        if (ragdollRoot is null || referenceRoot is null)
        {
            Log.Error($"ActiveRagdollMono on '{Name}' needs both a ragdoll root and a reference root; it drives nothing.");
            joints = [];
            reference = [];
            initRotations = [];
            return;
        }
        joints = ragdollRoot.SceneObject.GetComponentsInChildren<ConfigurableJoint>(includeInactive: true).ToArray();
        reference = new Transform?[joints.Length];
        initRotations = new Quat[joints.Length];
        for (int i = 0; i < joints.Length; i++)
        {
            var jointObject = joints[i].SceneObject;
            reference[i] = GetChild(referenceRoot, jointObject.Name);
            if (reference[i] is null)
                Log.Error($"ActiveRagdollMono on '{Name}': the reference skeleton has no bone named '{jointObject.Name}'; that joint is not driven.");
            initRotations[i] = joints[i].Transform.LocalRotation;
        }
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            body.Drag = rigidbodyDrag;
    }

    protected override void Update()
    {
        var drive = new JointDrive(spring, positionDamper, maximumForce);
        for (int i = 0; i < joints.Length; i++)
        {
            var joint = joints[i];
            var bone = reference[i];
            if (joint is null || joint.IsDestroyed || bone is null || bone.IsDestroyed)
                continue;
            // One drive turns all three axes here, so it stands for both the twist (X) and swing (YZ) drives.
            joint.AngularDrive = drive;
            joint.TargetRotation = Quat.Inverse(bone.LocalRotation) * initRotations[i];
        }
    }

    /// <summary>
    /// The transform below <paramref name="t"/> named <paramref name="name"/> (a name, or a path of names separated by
    /// '/'): a direct match on <paramref name="t"/> first, otherwise the first match found searching each child's
    /// subtree in child order. So a bone deep under the first child wins over a shallower one under the second.
    /// Null when nothing matches.
    /// </summary>
    public static Transform? GetChild(Transform t, string name)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(name);
        var direct = t.Find(name);
        if (direct is not null)
            return direct;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = GetChild(t.GetChild(i), name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Authoring command: hangs the physical skeleton on the animated one. The reference skeleton's hips (found through
    /// the humanoid animator of the reference root) get a kinematic rigid body; the physical skeleton's bone of the
    /// same name gets a fixed joint to it; every joint of this hierarchy gets projection.
    /// </summary>
    public void Setup()
    {
        var referenceAnimator = referenceRoot?.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        var referenceHips = referenceAnimator?.GetBoneTransform(HumanBodyBones.Hips);
        if (referenceHips is null || ragdollRoot is null)
        {
            Log.Error($"ActiveRagdollMono on '{Name}': Setup needs a reference root with a humanoid animator (a bone named Hips) and a ragdoll root.");
            return;
        }
        var anchor = referenceHips.SceneObject.GetComponent<Rigidbody>() ?? referenceHips.SceneObject.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;

        var hips = string.Equals(ragdollRoot.SceneObject.Name, referenceHips.SceneObject.Name, StringComparison.Ordinal)
            ? ragdollRoot
            : GetChild(ragdollRoot, referenceHips.SceneObject.Name);
        if (hips is null)
        {
            Log.Error($"ActiveRagdollMono on '{Name}': the ragdoll has no bone named '{referenceHips.SceneObject.Name}' to hang on the reference.");
        }
        else
        {
            var hang = hips.SceneObject.GetComponent<FixedJoint>() ?? hips.SceneObject.AddComponent<FixedJoint>();
            hang.ConnectedBody = anchor;
        }
        // Projection pulls a joint that a hard hit tore open back together after the step.
        foreach (var joint in SceneObject.GetComponentsInChildren<Joint>(includeInactive: true))
        {
            if (joint is ConfigurableJoint or CharacterJoint)
                joint.EnableProjection = true;
        }
    }
}
