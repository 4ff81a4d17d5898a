using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>Holds its body at the pose it had relative to the connected body (or the world) when the joint was built.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? socket;
    private FixedAngle? angle;

    private protected override BallSocket? Socket => socket;

    private protected override void CreateConstraints(World w, RigidBody body1, RigidBody body2, Vec3 ownAnchor, Vec3 connectedAnchorWorld, float dt)
    {
        socket = JointParts.Socket(w, body1, body2, ownAnchor, connectedAnchorWorld);
        angle = w.CreateConstraint<FixedAngle>(body1, body2);
        angle.Initialize();
    }

    private protected override void DestroyConstraints(World w)
    {
        Remove(w, angle);
        Remove(w, socket);
        angle = null;
        socket = null;
    }
}
