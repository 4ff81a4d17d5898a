using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>Place in its static mesh's list of triangles entered into the world's tree; −1 while it is not there.</summary>
    public int EnteredSlot = -1;
}
