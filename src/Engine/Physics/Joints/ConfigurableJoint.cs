using Engine.Content;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// A joint assembled from parts: the anchor locked or free (<see cref="LinearMotion"/>), rotation free, limited or
/// locked (<see cref="AngularMotion"/>; limits about <see cref="Axis"/> as for <see cref="CharacterJoint"/>), and an
/// angular drive that turns the body towards <see cref="TargetRotation"/>. The drive acts on all three rotation axes.
/// </summary>
/// <remarks>
/// <see cref="TargetRotation"/> is read against the rest pose: with the identity the drive holds the relative rotation
/// the joint was built with; otherwise it drives the body's rotation relative to the connected body towards
/// restRotation × inverse(TargetRotation). An animated skeleton is followed by setting, every frame,
/// TargetRotation = inverse(animated local rotation) × rest local rotation.
/// </remarks>
public sealed class ConfigurableJoint : Joint
{
    [Authored] private LinearJointMotion linearMotion = LinearJointMotion.Locked;
    [Authored] private AngularJointMotion angularMotion = AngularJointMotion.Free;
    [Authored, AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] private Vec3 axis = Vec3.UnitX;
    [Authored, AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] private Vec3 secondaryAxis = Vec3.UnitY;
    [Authored, AuthoredRange(-360f, 360f)] private float lowAngularXLimit = -45f;
    [Authored, AuthoredRange(-360f, 360f)] private float highAngularXLimit = 45f;
    [Authored, AuthoredRange(-360f, 360f)] private float angularYLimit = 45f;
    [Authored, AuthoredRange(-360f, 360f)] private float angularZLimit = 45f;
    [Authored] private JointDrive angularDrive = JointDrive.None;
    [Authored, AuthoredRange(-1f, 1f)] private Quat targetRotation = Quat.Identity;

    private BallSocket? socket;
    private FixedAngle? fixedAngle;
    private EllipticalConeLimit? cone;
    private TwistAngle? twist;
    private AngularServo? servo;
    private Quat restRotation = Quat.Identity;

    public LinearJointMotion LinearMotion { get => linearMotion; set => SetAndRebuild(ref linearMotion, value); }

    public AngularJointMotion AngularMotion { get => angularMotion; set => SetAndRebuild(ref angularMotion, value); }

    /// <summary>Twist axis (the joint's X) in the object's local space.</summary>
    public Vec3 Axis { get => axis; set => SetAndRebuild(ref axis, value); }

    /// <summary>The joint's Y axis in the object's local space (the first swing axis).</summary>
    public Vec3 SecondaryAxis { get => secondaryAxis; set => SetAndRebuild(ref secondaryAxis, value); }

    /// <summary>Lowest twist about <see cref="Axis"/> in degrees, when limited.</summary>
    public float LowAngularXLimit { get => lowAngularXLimit; set => SetAndRebuild(ref lowAngularXLimit, value); }

    /// <summary>Highest twist about <see cref="Axis"/> in degrees, when limited.</summary>
    public float HighAngularXLimit { get => highAngularXLimit; set => SetAndRebuild(ref highAngularXLimit, value); }

    /// <summary>Largest swing about <see cref="SecondaryAxis"/> in degrees, when limited.</summary>
    public float AngularYLimit { get => angularYLimit; set => SetAndRebuild(ref angularYLimit, value); }

    /// <summary>Largest swing across <see cref="SecondaryAxis"/> in degrees, when limited.</summary>
    public float AngularZLimit { get => angularZLimit; set => SetAndRebuild(ref angularZLimit, value); }

    /// <summary>The drive towards <see cref="TargetRotation"/>; applies at once.</summary>
    public JointDrive AngularDrive
    {
        get => angularDrive;
        set
        {
            if (value == angularDrive)
                return;
            if (!SoftConstraint.Check(value.positionSpring, "drive spring", this) || !SoftConstraint.Check(value.positionDamper, "drive damper", this)
                || !(value.maximumForce >= 0f))
                return;
            bool wasOn = angularDrive.positionSpring > 0f || angularDrive.positionDamper > 0f;
            angularDrive = value;
            bool isOn = value.positionSpring > 0f || value.positionDamper > 0f;
            if (wasOn != isOn && servo is null)
                MarkChanged();
            else if (world is not null)
                UpdateParameters(world.StepSeconds);
        }
    }

    /// <summary>Target of the drive, relative to the rest pose (see the remarks); applies at once.</summary>
    public Quat TargetRotation
    {
        get => targetRotation;
        set
        {
            if (!Rigidbody.Finite(value))
                return;
            targetRotation = Rotations.NormalizeSafe(value);
            if (servo is { IsValid: true } s)
                s.TargetRelativeOrientation = DriveTarget();
        }
    }

    private protected override BallSocket? Socket => socket;

    private protected override void CreateConstraints(World w, RigidBody body1, RigidBody body2, Vec3 ownAnchor, Vec3 connectedAnchorWorld, float dt)
    {
        if (linearMotion == LinearJointMotion.Locked)
            socket = JointParts.Socket(w, body1, body2, ownAnchor, connectedAnchorWorld);
        switch (angularMotion)
        {
            case AngularJointMotion.Locked:
                fixedAngle = w.CreateConstraint<FixedAngle>(body1, body2);
                fixedAngle.Initialize();
                break;
            case AngularJointMotion.Limited:
                (cone, twist) = JointParts.SwingTwist(w, body1, body2, Transform.TransformDirection(axis), Transform.TransformDirection(secondaryAxis),
                    angularYLimit, angularZLimit, lowAngularXLimit, highAngularXLimit);
                break;
        }
        restRotation = Quat.Normalize(Quat.Inverse(body1.Orientation) * (Quat)body2.Orientation);
        if (angularMotion != AngularJointMotion.Locked && (angularDrive.positionSpring > 0f || angularDrive.positionDamper > 0f))
        {
            servo = w.CreateConstraint<AngularServo>(body1, body2);
            servo.Initialize(DriveTarget());
        }
        UpdateParameters(dt);
    }

    private protected override void DestroyConstraints(World w)
    {
        Remove(w, servo);
        Remove(w, twist);
        Remove(w, cone);
        Remove(w, fixedAngle);
        Remove(w, socket);
        servo = null;
        twist = null;
        cone = null;
        fixedAngle = null;
        socket = null;
    }

    internal override void UpdateParameters(float dt)
    {
        if (servo is not { IsValid: true } s)
            return;
        if (SoftConstraint.Parameters(angularDrive.positionSpring, angularDrive.positionDamper, dt, out float softness, out float bias))
        {
            s.Softness = softness;
            s.Bias = bias;
            s.MaximumTorque = angularDrive.maximumForce >= float.MaxValue ? float.PositiveInfinity : angularDrive.maximumForce;
            s.IsEnabled = true;
        }
        else
        {
            s.IsEnabled = false;
        }
    }

    private Quat DriveTarget() => Quat.Normalize(restRotation * Quat.Inverse(targetRotation));
}
