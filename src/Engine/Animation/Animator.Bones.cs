
namespace Engine.Animation;

public sealed partial class Animator
{
    private readonly List<BoneSlot> boneSlots = new();
    private readonly Dictionary<AnimationClip, int[]> bindings = new();
    private Transform?[]? humanBones;
    private int returningBones;
    private float blendIn;

    /// <summary>
    /// The transform of humanoid bone <paramref name="bone"/>: the one nearest to the animator's object (the object
    /// itself, then its children, then theirs) whose name is the bone's name. Null when the figure has no such bone.
    /// Valid until the hierarchy changes; the next call finds the bone again if it moved, was renamed or destroyed.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bone"/> is not a member of the enumeration.</exception>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        string name = HumanBones.NameOf(bone);
        humanBones ??= new Transform?[HumanBones.Count];
        var cached = humanBones[(int)bone];
        if (cached is { IsDestroyed: false } && string.Equals(cached.SceneObject.Name, name, StringComparison.Ordinal) && cached.IsChildOf(Transform))
            return cached;
        var found = HumanBones.FindNearest(Transform, name);
        humanBones[(int)bone] = found;
        return found;
    }

    /// <summary>The transform of the humanoid bone named <paramref name="boneName"/> ("Hips", "LeftUpperArm"), or null when the figure lacks it.</summary>
    /// <exception cref="ArgumentException"><paramref name="boneName"/> is not the name of a humanoid bone.</exception>
    public Transform? GetBoneTransform(string boneName)
    {
        if (!HumanBones.TryParse(boneName, out var bone))
            throw new ArgumentException($"'{boneName}' is not a humanoid bone name; use one of {string.Join(", ", Enum.GetNames<HumanBodyBones>())}.", nameof(boneName));
        return GetBoneTransform(bone);
    }

    /// <summary>True when the figure below the animator has a hips bone, the root of a humanoid skeleton.</summary>
    public bool IsHuman => GetBoneTransform(HumanBodyBones.Hips) is not null;

    /// <summary>
    /// A state begins: every bone keeps its current pose as the start of the blend; bones of the old clip that the new
    /// one leaves alone head back to rest.
    /// </summary>
    private void BeginBones(AnimatorState state)
    {
        blendIn = state.blendIn > 0f && float.IsFinite(state.blendIn) ? state.blendIn : 0f;
        for (int i = 0; i < boneSlots.Count; i++)
        {
            var s = boneSlots[i];
            if (s.transform.IsDestroyed)
                continue;
            s.fromRotation = s.transform.LocalRotation;
            s.fromPosition = s.transform.LocalPosition;
            if (s.posed && !s.returning)
            {
                s.returning = true;
                returningBones++;
            }
            s.posed = false;
        }
        var binding = Bind(state.clip);
        for (int i = 0; i < binding.Length; i++)
        {
            if (binding[i] < 0)
                continue;
            var s = boneSlots[binding[i]];
            s.posed = true;
            if (s.returning)
            {
                s.returning = false;
                returningBones--;
            }
        }
        if (blendIn == 0f)
            SettleReturningBones();
    }

    /// <summary>Poses the bones of <paramref name="clip"/> at the current state time, blended in from the pose the state began with.</summary>
    private void ApplyBones(AnimationClip clip)
    {
        if (clip.bones.Count == 0 && returningBones == 0)
            return;
        float w = blendIn > 0f ? MathX.Clamp01(sinceEnter / blendIn) : 1f;
        w = w * w * (3f - 2f * w);
        var binding = Bind(clip);
        float time = clip.TrackTime(stateTime);
        for (int i = 0; i < binding.Length; i++)
        {
            if (binding[i] < 0)
                continue;
            var s = boneSlots[binding[i]];
            if (s.transform.IsDestroyed)
                continue;
            clip.bones[i].Sample(time, clip.SafeLength, clip.loop, out var rotation, out var offset);
            var targetRotation = s.rest.rotation * rotation;
            var targetPosition = s.rest.position + offset;
            if (w < 1f)
            {
                targetRotation = Rotations.Slerp(s.fromRotation, targetRotation, w);
                targetPosition = Vec3.Lerp(s.fromPosition, targetPosition, w);
            }
            s.transform.SetLocalPositionAndRotation(targetPosition, targetRotation);
        }
        if (returningBones == 0)
            return;
        if (w >= 1f)
        {
            SettleReturningBones();
            return;
        }
        for (int i = 0; i < boneSlots.Count; i++)
        {
            var s = boneSlots[i];
            if (s.returning && !s.transform.IsDestroyed)
                s.transform.SetLocalPositionAndRotation(Vec3.Lerp(s.fromPosition, s.rest.position, w), Rotations.Slerp(s.fromRotation, s.rest.rotation, w));
        }
    }

    private void SettleReturningBones()
    {
        if (returningBones == 0)
            return;
        for (int i = 0; i < boneSlots.Count; i++)
        {
            var s = boneSlots[i];
            if (!s.returning)
                continue;
            s.returning = false;
            if (!s.transform.IsDestroyed)
                s.transform.SetLocalPositionAndRotation(s.rest.position, s.rest.rotation);
        }
        returningBones = 0;
    }

    /// <summary>
    /// The bone slot of each track of <paramref name="clip"/> (-1 for a bone the figure lacks, logged once). A bone's
    /// rest pose is its local pose when a clip first bound it. Allocates only the first time a clip is bound.
    /// </summary>
    private int[] Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var binding) && binding.Length == clip.bones.Count)
            return binding;
        binding = clip.bones.Count == 0 ? [] : new int[clip.bones.Count];
        for (int i = 0; i < binding.Length; i++)
        {
            var track = clip.bones[i];
            var t = track is null ? null : ResolveBone(track.bone);
            if (t is null)
            {
                Context.Log.Write(LogLevel.Warning, $"Animator on '{Name}': controller '{controller?.Name}' poses bone '{track?.bone}', which the figure does not have; the track is skipped.");
                binding[i] = -1;
                continue;
            }
            binding[i] = SlotOf(t);
        }
        bindings[clip] = binding;
        return binding;
    }

    private Transform? ResolveBone(string? bone)
    {
        if (string.IsNullOrEmpty(bone))
            return null;
        if (bone.Contains('/'))
            return Transform.Find(bone);
        if (HumanBones.TryParse(bone, out var human))
            return GetBoneTransform(human);
        return HumanBones.FindNearest(Transform, bone);
    }

    private int SlotOf(Transform t)
    {
        for (int i = 0; i < boneSlots.Count; i++)
            if (ReferenceEquals(boneSlots[i].transform, t))
                return i;
        boneSlots.Add(new BoneSlot(t));
        return boneSlots.Count - 1;
    }

    /// <summary>Logs the controller's authoring problems, once per controller and context.</summary>
    private void ReportProblems()
    {
        if (controller is null || controller.problemsReported)
            return;
        controller.problemsReported = true;
        foreach (var p in controller.Problems())
            Context.Log.Write(LogLevel.Error, $"Animator controller '{controller.Name}': {p}.");
    }

    /// <summary>A bone some clip of this animator poses: its rest pose and where the current blend starts.</summary>
    private sealed class BoneSlot(Transform transform)
    {
        public readonly Transform transform = transform;
        public readonly RestPose rest = RestPose.Of(transform);
        public Quat fromRotation = transform.LocalRotation;
        public Vec3 fromPosition = transform.LocalPosition;

        /// <summary>Posed by the current state's clip.</summary>
        public bool posed;

        /// <summary>Posed by an earlier state and gliding back to rest.</summary>
        public bool returning;
    }
}
