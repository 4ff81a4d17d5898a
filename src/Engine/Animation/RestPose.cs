namespace Engine.Animation;

/// <summary>The local pose an animator started from; clips move relative to it.</summary>
public readonly struct RestPose
{
    public readonly Vec3 position;
    public readonly Quat rotation;
    public readonly Vec3 scale;

    public RestPose(Vec3 position, Quat rotation, Vec3 scale)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }

    public static RestPose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);

    /// <summary>Puts <paramref name="channel"/> of <paramref name="t"/> back to this pose.</summary>
    public void Restore(Transform t, PoseChannel channel)
    {
        switch (channel)
        {
            case PoseChannel.Position:
                t.LocalPosition = position;
                break;
            case PoseChannel.Rotation:
                t.LocalRotation = rotation;
                break;
            case PoseChannel.Scale:
                t.LocalScale = scale;
                break;
        }
    }
}
