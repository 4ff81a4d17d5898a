/*
 * Ties a sphere to its collider, passed again when PrimitiveSlot remakes the shape.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal sealed class ColliderSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}
