namespace Engine.Physics;

/// <summary>
/// A drive towards a target: a spring of <paramref name="PositionSpring"/> (newton-metres per radian for angular
/// drives), a damper of <paramref name="PositionDamper"/>, and at most <paramref name="MaximumForce"/> of torque.
/// Spring and damper both zero switch the drive off.
/// </summary>
public readonly record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce = float.MaxValue)
{
    /// <summary>No drive.</summary>
    public static JointDrive None => new(0f, 0f);
}
