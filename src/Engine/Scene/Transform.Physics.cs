namespace Engine;

public partial class Transform
{
    /// <summary>
    /// Sets the world position and rotation with a single change notification. The physics world writes body poses
    /// back through this after every step; <paramref name="rotation"/> must be a unit quaternion.
    /// </summary>
    internal void SetWorldPose(Vec3 position, Quat rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quat.Normalize(Quat.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }
}
