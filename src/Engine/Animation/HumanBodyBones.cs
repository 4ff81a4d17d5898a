namespace Engine.Animation;

/// <summary>
/// The bones of a humanoid figure. A figure's bone is the transform in its animator's hierarchy that carries exactly
/// the bone's name ("Hips", "LeftUpperArm", ...); see <see cref="Animator.GetBoneTransform(HumanBodyBones)"/>.
/// </summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
}
