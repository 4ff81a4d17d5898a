/*
 * Ties a capsule to its collider; end to end it measures length plus twice radius.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal sealed class ColliderCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}
