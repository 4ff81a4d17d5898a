using Engine.Content;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// A ball socket with swing and twist limits, for ragdoll limbs. <see cref="Axis"/> (own local space) is the twist
/// axis, turning between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees; it may tilt by
/// <see cref="Swing1Limit"/> degrees about <see cref="SwingAxis"/> and <see cref="Swing2Limit"/> degrees across it.
/// Limits are soft: a hard hit may overshoot them by a few degrees for a moment.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [Authored, AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] private Vec3 axis = Vec3.UnitX;
    [Authored, AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] private Vec3 swingAxis = Vec3.UnitY;
    [Authored, AuthoredRange(-360f, 360f)] private float lowTwistLimit = -20f;
    [Authored, AuthoredRange(-360f, 360f)] private float highTwistLimit = 70f;
    [Authored, AuthoredRange(-360f, 360f)] private float swing1Limit = 40f;
    [Authored, AuthoredRange(-360f, 360f)] private float swing2Limit = 40f;

    private BallSocket? socket;
    private EllipticalConeLimit? cone;
    private TwistAngle? twist;

    /// <summary>Twist axis in the object's local space.</summary>
    public Vec3 Axis { get => axis; set => SetAndRebuild(ref axis, value); }

    /// <summary>Axis of the first swing limit in the object's local space.</summary>
    public Vec3 SwingAxis { get => swingAxis; set => SetAndRebuild(ref swingAxis, value); }

    /// <summary>Lowest twist in degrees (negative).</summary>
    public float LowTwistLimit { get => lowTwistLimit; set => SetAndRebuild(ref lowTwistLimit, value); }

    /// <summary>Highest twist in degrees.</summary>
    public float HighTwistLimit { get => highTwistLimit; set => SetAndRebuild(ref highTwistLimit, value); }

    /// <summary>Largest tilt in degrees about <see cref="SwingAxis"/>.</summary>
    public float Swing1Limit { get => swing1Limit; set => SetAndRebuild(ref swing1Limit, value); }

    /// <summary>Largest tilt in degrees across <see cref="SwingAxis"/>.</summary>
    public float Swing2Limit { get => swing2Limit; set => SetAndRebuild(ref swing2Limit, value); }

    private protected override BallSocket? Socket => socket;

    private protected override void CreateConstraints(World w, RigidBody body1, RigidBody body2, Vec3 ownAnchor, Vec3 connectedAnchorWorld, float dt)
    {
        socket = JointParts.Socket(w, body1, body2, ownAnchor, connectedAnchorWorld);
        (cone, twist) = JointParts.SwingTwist(w, body1, body2, Transform.TransformDirection(axis), Transform.TransformDirection(swingAxis),
            swing1Limit, swing2Limit, lowTwistLimit, highTwistLimit);
    }

    private protected override void DestroyConstraints(World w)
    {
        Remove(w, twist);
        Remove(w, cone);
        Remove(w, socket);
        twist = null;
        cone = null;
        socket = null;
    }
}
