namespace Engine.Animation;

/// <summary>
/// A procedural motion of an object's local pose, relative to the pose it had when its animator started playing (the
/// rest pose). A clip writes only its own channel: rotation for <see cref="ClipKind.Spin"/>, position for
/// <see cref="ClipKind.Move"/>, scale for the others, so code may move what the clip leaves alone.
/// Besides that motion of the animator's own object, a clip may pose bones of the figure below it over time
/// (<see cref="bones"/>): each track writes the local rotation and position of its bone, relative to the bone's rest pose.
/// </summary>
public sealed class AnimationClip
{
    public ClipKind kind;

    /// <summary>Seconds of one run of the clip (at speed 1).</summary>
    public float length = 1f;

    /// <summary>A looping clip starts over when it ends; a non-looping one holds its last pose.</summary>
    public bool loop = true;

    /// <summary>Local axis of the motion: spin axis, squash axis or direction of movement.</summary>
    public Vec3 axis = Vec3.UnitY;

    /// <summary>Size of the motion; its meaning depends on <see cref="kind"/>.</summary>
    public float amount = 1f;

    /// <summary>Wobbles per run of a <see cref="ClipKind.Jiggle"/>.</summary>
    public float frequency = 3f;

    /// <summary>Poses of bones below the animator's object over the clip's time; empty for a clip of the object alone.</summary>
    public List<BoneTrack> bones = new();

    /// <summary>Which local pose channel of the animator's own object the clip writes.</summary>
    public PoseChannel Channel => kind switch
    {
        ClipKind.Spin => PoseChannel.Rotation,
        ClipKind.Move => PoseChannel.Position,
        ClipKind.ScalePulse or ClipKind.Jiggle or ClipKind.ScaleTo => PoseChannel.Scale,
        _ => PoseChannel.None,
    };

    /// <summary>Seconds of one run, never below a millisecond.</summary>
    public float SafeLength => MathF.Max(length, 1e-3f);

    /// <summary>
    /// Where the bone tracks stand <paramref name="time"/> seconds into the state (clip time, already scaled by speed):
    /// within the current run of a looping clip, clamped to the clip's length otherwise.
    /// </summary>
    public float TrackTime(float time)
    {
        float len = SafeLength;
        if (!loop)
            return Math.Clamp(time, 0f, len);
        float runs = time / len;
        return (runs - MathF.Floor(runs)) * len;
    }

    /// <summary>Writes the pose of the clip <paramref name="time"/> seconds in (clip time, already scaled by speed).</summary>
    public void Apply(Transform transform, float time, in RestPose rest)
    {
        float len = SafeLength;
        float runs = time / len;
        float phase = loop ? runs - MathF.Floor(runs) : MathX.Clamp01(runs);
        var dir = MathX.NormalizeSafe(axis);
        switch (kind)
        {
            case ClipKind.Spin:
            {
                float turns = loop ? runs * amount : phase * amount;
                float degrees = (turns - MathF.Floor(turns)) * 360f;
                transform.LocalRotation = rest.rotation * Rotations.AngleAxis(degrees, dir == Vec3.Zero ? Vec3.UnitY : dir);
                break;
            }
            case ClipKind.ScalePulse:
                transform.LocalScale = rest.scale * (1f + amount * MathF.Sin(2f * MathF.PI * phase));
                break;
            case ClipKind.Jiggle:
            {
                float k = amount * MathF.Sin(2f * MathF.PI * frequency * phase) * (1f - phase);
                var along = new Vec3(MathF.Abs(dir.X), MathF.Abs(dir.Y), MathF.Abs(dir.Z));
                // Stretch along the axis, squeeze half as much across it, as soft things do.
                var factor = Vec3.One + along * k - (Vec3.One - along) * (k * 0.5f);
                transform.LocalScale = rest.scale * factor;
                break;
            }
            case ClipKind.Move:
            {
                float s = loop ? MathF.Sin(2f * MathF.PI * phase) : phase;
                transform.LocalPosition = rest.position + dir * (amount * s);
                break;
            }
            case ClipKind.ScaleTo:
            {
                float eased = phase * phase * (3f - 2f * phase);
                transform.LocalScale = rest.scale * MathX.LerpUnclamped(1f, amount, eased);
                break;
            }
        }
    }
}
