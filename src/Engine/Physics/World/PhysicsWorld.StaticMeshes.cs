using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Static triangle meshes (a level's road: 10,000 to 32,000 triangles) do not go into Jitter2's broad-phase tree
// whole: putting every triangle in one at a time when a level loads, and taking every one out when it unloads, was
// most of a level swap. Each such mesh keeps a tree of its own (StaticMeshTree) and one entry in the world's tree
// for ray casts (StaticMeshProxy); a triangle goes into the world's tree, as an ordinary shape of the holder body,
// while it lies within reach of a moving body, and comes out when no moving body is near it any more. So Jitter2
// finds, tests, sweeps and solves exactly the pairs it would with the whole mesh in its tree: the broad phase enters a
// pair only while the two shapes' bounds overlap, and every triangle whose bounds a dynamic body's bounds (swept ones
// for continuous collision) could reach before the next step is in the tree before that step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Room around a body's bounds within which triangles are entered, in world units, beside twice the distance the
    /// body moves in a step: a body queries its meshes again only when its bounds leave that room.
    /// </summary>
    private const float ReachMargin = 0.25f;

    private readonly List<MeshCollider> staticMeshes = new();
    // Room for the triangles of one query (a fast body's reach grows with its speed); grown when a query finds more.
    private int[] reachFound = new int[4096];
    // Counts static mesh changes (one came, went or moved); a body whose reach is older looks again.
    private int staticMeshEpoch;

    private bool wholeStaticMeshes;

    /// <summary>
    /// When true, every triangle of a static mesh collider is in the broad phase from the time the collider is built, as
    /// the triangles of a mesh on a body are; when false (the default) a static mesh's triangles enter it only while
    /// moving bodies are near them. Both give the same contacts, poses and ray hits; whole meshes make a level with a
    /// long road load several times slower. A change rebuilds the static mesh colliders before the next step or query.
    /// </summary>
    public bool WholeStaticMeshes
    {
        get => wholeStaticMeshes;
        set
        {
            if (value == wholeStaticMeshes)
                return;
            wholeStaticMeshes = value;
            for (int i = 0; i < staticColliders.Count; i++)
                if (staticColliders[i] is MeshCollider mesh)
                    MarkColliderChanged(mesh);
        }
    }

    /// <summary>
    /// Number of triangles of static mesh colliders in the broad phase now: those near moving bodies, or all of them with
    /// <see cref="WholeStaticMeshes"/>.
    /// </summary>
    public int StaticMeshTrianglesInBroadPhase
    {
        get
        {
            Flush();
            int n = 0;
            for (int i = 0; i < staticColliders.Count; i++)
                if (staticColliders[i] is MeshCollider mesh)
                    n += mesh.ProxyCount;
            return n;
        }
    }

    internal void AddStaticMesh(MeshCollider mesh)
    {
        var proxy = mesh.StaticProxy!;
        proxy.UpdateBounds();
        world.DynamicTree.AddProxy(proxy, false);
        staticMeshes.Add(mesh);
        mesh.ReachEpoch = ++staticMeshEpoch;
    }

    internal void RemoveStaticMesh(MeshCollider mesh)
    {
        LeaveAll(mesh);
        world.DynamicTree.RemoveProxy(mesh.StaticProxy!);
        staticMeshes.Remove(mesh);
        staticMeshEpoch++;
    }

    /// <summary>A static mesh's holder moved: its entry in the tree is renewed and every body looks for its triangles again.</summary>
    internal void StaticMeshMoved(MeshCollider mesh)
    {
        var proxy = mesh.StaticProxy;
        if (proxy is null)
            return;
        LeaveAll(mesh);
        world.DynamicTree.RemoveProxy(proxy);
        proxy.UpdateBounds();
        world.DynamicTree.AddProxy(proxy, false);
        mesh.ReachEpoch = ++staticMeshEpoch;
    }

    /// <summary>Takes every triangle of <paramref name="mesh"/> out of the tree and forgets who held it.</summary>
    private void LeaveAll(MeshCollider mesh)
    {
        for (int i = mesh.ProxyCount - 1; i >= 0; i--)
            Leave(mesh, (ColliderTriangle)mesh.ProxyAt(i));
        Array.Clear(mesh.ReachCounts);
    }

    /// <summary>Called when a body leaves the world: the triangles it held within reach may leave the tree.</summary>
    private void ReleaseReach(Rigidbody rb)
    {
        if (rb.ReachEpoch < 0)
            return;
        Count(rb.Reach, rb.ReachEpoch, -1);
        rb.ReachEpoch = -1;
    }

    /// <summary>
    /// Before each step: every awake dynamic body whose bounds left the room it last looked in (or every body, after a
    /// static mesh came, went or moved) takes the triangles within its new room into the tree and lets go of the rest.
    /// A body keeps no list of them: the same room asked of the same mesh gives the same triangles, so what it held is
    /// found again by asking for its last room.
    /// </summary>
    private void ReachStaticMeshes()
    {
        if (staticMeshes.Count == 0)
            return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body;
            if (b is null || b.MotionType != MotionType.Dynamic)
                continue;
            var shapes = b.Shapes;
            if (shapes.Count == 0)
                continue;
            bool current = rb.ReachEpoch == staticMeshEpoch;
            if (current && !b.IsActive)
                continue;
            var bounds = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++)
                JBoundingBox.CreateMerged(bounds, shapes[s].WorldBoundingBox, out bounds);
            if (current && JBoundingBox.Contains(rb.Reach, bounds))
                continue;
            float margin = ReachMargin + 2f * b.Velocity.Length() * StepSeconds;
            var room = new JBoundingBox(bounds.Min - new JVector(margin), bounds.Max + new JVector(margin));
            // The new room first, so triangles in both rooms stay in the tree.
            Count(room, staticMeshEpoch, +1);
            if (rb.ReachEpoch >= 0)
                Count(rb.Reach, rb.ReachEpoch, -1);
            rb.Reach = room;
            rb.ReachEpoch = staticMeshEpoch;
        }
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to the holder count of every static-mesh triangle within <paramref name="room"/>,
    /// entering those that gain their first holder and taking out those that lose their last; a mesh that came or
    /// moved after <paramref name="epoch"/> (when the room was counted) is left alone, its counts having started anew.
    /// </summary>
    private void Count(in JBoundingBox room, int epoch, int delta)
    {
        for (int m = 0; m < staticMeshes.Count; m++)
        {
            var mesh = staticMeshes[m];
            if (mesh.ReachEpoch > epoch)
                continue;
            var proxy = mesh.StaticProxy!;
            if (JBoundingBox.Disjoint(proxy.WorldBoundingBox, room))
                continue;
            ref var data = ref proxy.Holder.Data;
            var local = ToLocal(room, data.Position, data.Orientation);
            int found = proxy.Tree.Query(local, ref reachFound);
            var counts = mesh.ReachCounts;
            for (int k = 0; k < found; k++)
            {
                int t = reachFound[k];
                int before = counts[t];
                counts[t] = before + delta;
                if (before == 0)
                    Enter(mesh, proxy.Triangles[t]);
                else if (before + delta == 0)
                    Leave(mesh, proxy.Triangles[t]);
            }
        }
    }

    private void Enter(MeshCollider mesh, ColliderTriangle triangle)
    {
        var holder = mesh.StaticProxy!.Holder;
        holder.AddShape(triangle, MassInertiaUpdateMode.Preserve);
        // A static body's shapes are refreshed only when it is moved (see RestStaticProxies).
        if (world.DynamicTree.IsActive(triangle))
            world.DynamicTree.DeactivateProxy(triangle);
        RegisterShape(triangle, mesh);
        mesh.AddEntered(triangle);
    }

    private void Leave(MeshCollider mesh, ColliderTriangle triangle)
    {
        mesh.RemoveEntered(triangle);
        UnregisterShape(triangle);
        var holder = triangle.RigidBody;
        if (holder is not null && holder.IsValid)
            holder.RemoveShape(triangle, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The box around <paramref name="box"/> turned from a body's frame at the given pose into the world.</summary>
    internal static JBoundingBox ToWorld(in JBoundingBox box, in JVector position, in JQuaternion orientation)
    {
        var m = JMatrix.CreateFromQuaternion(orientation);
        var centre = JVector.Transform(box.Center, m) + position;
        var extent = Extent(box.Max - box.Center, m);
        return new JBoundingBox(centre - extent, centre + extent);
    }

    /// <summary>The box around <paramref name="box"/> turned from the world into a body's frame at the given pose.</summary>
    private static JBoundingBox ToLocal(in JBoundingBox box, in JVector position, in JQuaternion orientation)
    {
        var m = JMatrix.CreateFromQuaternion(JQuaternion.Conjugate(orientation));
        var centre = JVector.Transform(box.Center - position, m);
        // A little wider for the rounding of the turn, so no triangle at the edge is lost.
        var extent = Extent(box.Max - box.Center, m) + new JVector(1e-4f);
        return new JBoundingBox(centre - extent, centre + extent);
    }

    private static JVector Extent(in JVector half, in JMatrix m) => new(
        MathF.Abs(m.M11) * half.X + MathF.Abs(m.M12) * half.Y + MathF.Abs(m.M13) * half.Z,
        MathF.Abs(m.M21) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M23) * half.Z,
        MathF.Abs(m.M31) * half.X + MathF.Abs(m.M32) * half.Y + MathF.Abs(m.M33) * half.Z);
}
