namespace Engine.Physics;

/// <summary>
/// A drive towards a target: a spring of <see cref="positionSpring"/> (newton-metres per radian for angular drives),
/// a damper of <see cref="positionDamper"/>, and at most <see cref="maximumForce"/> of torque. Spring and damper both
/// zero switch the drive off. Plain fields, so that content files can author drives.
/// </summary>
public record struct JointDrive
{
    [AuthoredRange(0f, 1e9f)] public float positionSpring;
    [AuthoredRange(0f, 1e9f)] public float positionDamper;
    public float maximumForce;

    public JointDrive(float positionSpring, float positionDamper, float maximumForce = float.MaxValue)
    {
        this.positionSpring = positionSpring;
        this.positionDamper = positionDamper;
        this.maximumForce = maximumForce;
    }

    /// <summary>No drive.</summary>
    public static JointDrive None => new(0f, 0f);
}
