namespace Engine.Animation;

/// <summary>
/// The motion of one bone in a clip: poses at key times, eased in and out between neighbouring keys so that a bone
/// comes to rest at every key. A looping clip runs from its last key back to its first over the time left in the
/// clip, so a loop closes without a jump; a non-looping one holds its first pose before the first key and its last
/// pose after the last.
/// </summary>
public sealed class BoneTrack
{
    /// <summary>
    /// The bone: a humanoid bone name ("Hips", "LeftUpperArm"), a path of child names below the animator's object
    /// ("Hips/Spine"), or the name of any transform below it (the nearest one is taken).
    /// </summary>
    public string bone = "";

    /// <summary>Poses in order of time.</summary>
    public List<BoneKey> keys = new();

    /// <summary>
    /// The offsets of the track <paramref name="time"/> seconds into a clip of <paramref name="length"/> seconds:
    /// the rotation after the rest rotation and the offset from the rest position. No keys: no offset.
    /// </summary>
    public void Sample(float time, float length, bool loop, out Quat rotation, out Vec3 position)
    {
        int n = keys.Count;
        if (n == 0)
        {
            rotation = Quat.Identity;
            position = Vec3.Zero;
            return;
        }
        var first = keys[0];
        var last = keys[n - 1];
        if (n == 1 || (!loop && time <= first.time))
        {
            Pose(first, out rotation, out position);
            return;
        }
        if (!loop && time >= last.time)
        {
            Pose(last, out rotation, out position);
            return;
        }
        BoneKey a, b;
        float from, span;
        if (time < first.time || time >= last.time)
        {
            // The wrap of a loop: from the last key to the first one of the next run.
            a = last;
            b = first;
            from = last.time;
            span = length - last.time + first.time;
            if (time < first.time)
                time += length;
        }
        else
        {
            int i = 0;
            while (i < n - 2 && keys[i + 1].time <= time)
                i++;
            a = keys[i];
            b = keys[i + 1];
            from = a.time;
            span = b.time - a.time;
        }
        float u = span > 1e-6f ? MathX.Clamp01((time - from) / span) : 1f;
        float eased = u * u * (3f - 2f * u);
        rotation = Rotations.Slerp(Rotations.Euler(a.rotation), Rotations.Euler(b.rotation), eased);
        position = Vec3.Lerp(a.position, b.position, eased);
    }

    private static void Pose(in BoneKey k, out Quat rotation, out Vec3 position)
    {
        rotation = Rotations.Euler(k.rotation);
        position = k.position;
    }
}
