using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One entry in Jitter2's broad-phase tree for the whole of a static mesh collider, there for ray casts: it answers
/// them from the mesh's own <see cref="StaticMeshTree"/> with each triangle's own ray test, in the holder's frame as
/// Jitter2 casts against an attached shape. It never pairs with anything (the world's pair filter turns it away); the
/// triangles near moving bodies collide as shapes of their own (<see cref="PhysicsWorld"/>, "StaticMeshes").
/// </summary>
internal sealed class StaticMeshProxy(MeshCollider owner, RigidBody holder, StaticMeshTree tree, ColliderTriangle[] triangles) : IDynamicTreeProxy, IRayCastable, IColliderShape
{
    /// <summary>Ray casts look no further than this, in units of the ray's direction (set by the world before a cast).</summary>
    public float RayLimit = float.MaxValue;

    public Collider Owner => owner;

    public MeshCollider Mesh => owner;

    public StaticMeshTree Tree => tree;

    /// <summary>The mesh's triangle shapes by index (the first <see cref="StaticMeshTree.Count"/>).</summary>
    public ColliderTriangle[] Triangles => triangles;

    public RigidBody Holder => holder;

    /// <summary>Index of the triangle the last ray cast that hit found; only valid right after that cast.</summary>
    public int LastHit { get; private set; } = -1;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>The world bounds of the mesh from the holder's pose; to be called while the proxy is out of the tree.</summary>
    public void UpdateBounds()
    {
        ref var data = ref holder.Data;
        WorldBoundingBox = PhysicsWorld.ToWorld(tree.Bounds, data.Position, data.Orientation);
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref var data = ref holder.Data;
        var localDirection = JVector.ConjugatedTransform(direction, data.Orientation);
        var localOrigin = JVector.ConjugatedTransform(origin - data.Position, data.Orientation);
        bool hit = tree.RayCast(triangles, localOrigin, localDirection, RayLimit, out int index, out normal, out lambda);
        JVector.Transform(normal, data.Orientation, out normal);
        LastHit = index;
        return hit;
    }
}
