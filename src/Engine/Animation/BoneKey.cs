namespace Engine.Animation;

/// <summary>
/// One pose of a bone in a <see cref="BoneTrack"/>, relative to the bone's rest pose: at <see cref="time"/> seconds
/// into the clip the bone is turned by <see cref="rotation"/> after its rest rotation and moved by
/// <see cref="position"/> from its rest position. Plain fields, so content files can author keys.
/// </summary>
public record struct BoneKey
{
    /// <summary>Seconds from the start of the clip (clip time at speed 1), from 0 to the clip's length.</summary>
    public float time;

    /// <summary>Euler angles in degrees (applied z, then x, then y) added to the rest rotation, in the bone's own frame.</summary>
    public Vec3 rotation;

    /// <summary>Offset from the rest position in the parent's local space (world units when the parent is unscaled).</summary>
    public Vec3 position;

    public BoneKey(float time, Vec3 rotation, Vec3 position = default)
    {
        this.time = time;
        this.rotation = rotation;
        this.position = position;
    }
}
