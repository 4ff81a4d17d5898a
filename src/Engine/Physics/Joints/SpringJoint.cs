using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// Pulls <see cref="Joint.Anchor"/> towards the connected anchor with a spring of stiffness <see cref="Spring"/>
/// (newtons per unit) and damping <see cref="Damper"/> (newton-seconds per unit); the rest length is zero, and the
/// bodies turn freely. Stable at any stiffness: it is solved as a soft constraint, not as a force.
/// </summary>
public sealed class SpringJoint : Joint
{
    [Authored, AuthoredRange(0f, 1e9f)] private float spring = 10f;
    [Authored, AuthoredRange(0f, 1e9f)] private float damper = 0.2f;

    private LinearServo? servo;

    /// <summary>Stiffness in newtons per unit of stretch; 0 leaves only the damper.</summary>
    public float Spring
    {
        get => spring;
        set
        {
            if (value == spring || !SoftConstraint.Check(value, "spring", this))
                return;
            spring = value;
            ApplyParameters();
        }
    }

    /// <summary>Damping in newton-seconds per unit; 0 lets the spring ring on.</summary>
    public float Damper
    {
        get => damper;
        set
        {
            if (value == damper || !SoftConstraint.Check(value, "damper", this))
                return;
            damper = value;
            ApplyParameters();
        }
    }

    /// <summary>Current distance between the two anchors in world units (0 while the joint is not built).</summary>
    public float CurrentLength => servo is { IsValid: true } s ? Vec3.Distance(s.Anchor1, s.Anchor2) : 0f;

    private protected override void CreateConstraints(World w, RigidBody body1, RigidBody body2, Vec3 ownAnchor, Vec3 connectedAnchorWorld, float dt)
    {
        servo = w.CreateConstraint<LinearServo>(body1, body2);
        servo.Initialize(connectedAnchorWorld, ownAnchor);
        servo.MaximumForce = float.PositiveInfinity;
        UpdateParameters(dt);
    }

    private protected override void DestroyConstraints(World w)
    {
        Remove(w, servo);
        servo = null;
    }

    internal override void UpdateParameters(float dt)
    {
        if (servo is not { IsValid: true } s)
            return;
        if (SoftConstraint.Parameters(spring, damper, dt, out float softness, out float bias))
        {
            s.Softness = softness;
            s.Bias = bias;
            s.IsEnabled = true;
        }
        else
        {
            s.IsEnabled = false;
        }
    }

    private void ApplyParameters()
    {
        if (world is not null)
            UpdateParameters(world.StepSeconds);
    }

    protected internal override void OnEnableInternal()
    {
        if (!(spring >= 0f) || !float.IsFinite(spring))
            spring = 0f;
        if (!(damper >= 0f) || !float.IsFinite(damper))
            damper = 0f;
        base.OnEnableInternal();
    }
}
