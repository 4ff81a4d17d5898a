using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for (filters, contacts and ray hits map back through it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderSphere(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderBox(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transformation)
    : TransformedShape(shape, translation, transformation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>Place in its static mesh's list of triangles entered into the world's tree; −1 while it is not there.</summary>
    public int EnteredSlot = -1;
}

/// <summary>Where a collider's shapes sit in the Jitter2 body that carries them.</summary>
/// <param name="Position">Offset of the collider object's origin from the body origin, in the body's axes.</param>
/// <param name="Rotation">Rotation of the collider object relative to the body.</param>
/// <param name="Scale">World scale of the collider object (sizes are multiplied by it).</param>
internal readonly record struct ShapePose(Vec3 Position, Quat Rotation, Vec3 Scale);
