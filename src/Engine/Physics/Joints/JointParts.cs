using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>Constraint pieces shared by the joints.</summary>
internal static class JointParts
{
    // Jitter2 needs a swing cone strictly between 0 and 180 degrees.
    private const float MinSwing = 0.5f;
    private const float MaxSwing = 177f;

    /// <summary>A ball socket pinning <paramref name="ownAnchor"/> on body 2 to <paramref name="connectedAnchor"/> on body 1.</summary>
    public static BallSocket Socket(World w, RigidBody body1, RigidBody body2, Vec3 ownAnchor, Vec3 connectedAnchor)
    {
        var socket = w.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(ownAnchor);
        socket.Anchor1 = connectedAnchor;
        socket.Anchor2 = ownAnchor;
        return socket;
    }

    /// <summary>
    /// Swing and twist limits about world axis <paramref name="twistAxis"/>: the axis may tilt by at most
    /// <paramref name="swing1"/> degrees when turning about <paramref name="swingAxis"/> and <paramref name="swing2"/>
    /// degrees across it, and twist between <paramref name="lowTwist"/> and <paramref name="highTwist"/> degrees.
    /// </summary>
    public static (EllipticalConeLimit cone, TwistAngle twist) SwingTwist(World w, RigidBody body1, RigidBody body2,
        Vec3 twistAxis, Vec3 swingAxis, float swing1, float swing2, float lowTwist, float highTwist)
    {
        var axis = MathX.NormalizeSafe(twistAxis);
        if (axis == Vec3.Zero)
            axis = Vec3.UnitX;
        // Turning about the swing axis tilts the twist axis towards swingAxis × axis.
        var reference = Vec3.Cross(swingAxis, axis);
        if (reference.LengthSquared() < 1e-8f)
            reference = Vec3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX, axis);
        reference = Vec3.Normalize(reference);

        var cone = w.CreateConstraint<EllipticalConeLimit>(body1, body2);
        cone.Initialize(axis, axis, reference,
            AngularLimit.FromDegree(0f, Math.Clamp(swing1, MinSwing, MaxSwing)),
            AngularLimit.FromDegree(0f, Math.Clamp(swing2, MinSwing, MaxSwing)));
        var twist = w.CreateConstraint<TwistAngle>(body1, body2);
        float low = MathF.Min(lowTwist, highTwist), high = MathF.Max(lowTwist, highTwist);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(low, -179f, 179f), Math.Clamp(high, -179f, 179f)));
        return (cone, twist);
    }
}
