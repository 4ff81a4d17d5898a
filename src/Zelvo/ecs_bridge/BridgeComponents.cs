using Engine.Physics;

namespace ZelvoEcsIntegration;

/// <summary>The rigid body of a bound object (null when the object has none).</summary>
public struct RigidbodyComp
{
    public Rigidbody? body;
}
