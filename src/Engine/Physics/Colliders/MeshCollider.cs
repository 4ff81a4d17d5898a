using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A static triangle mesh built from <see cref="SharedMesh"/> in the object's local space and scale. Only the front
/// of a triangle is solid (the side (B−A)×(C−A) points to). A mesh collider may sit on a static object or on a
/// kinematic body; dynamic bodies ignore it (an error is logged). Edits of the mesh are picked up before the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Triangles with less area than this (in squared units, times two) cannot give a normal and are skipped.
    private const float DegenerateCross = 1e-12f;

    // Triangles (and a quarter as many contacts) a static mesh's body gets room for in the broad phase: the bodies
    // near a road, a fast cut piece's reach among them, hold a few hundred to a couple of thousand at once.
    private const int StaticReserve = 4096;

    [Authored] private Mesh? sharedMesh;

    private ColliderTriangle[] triangles = [];
    private int triangleCount;

    // A static mesh keeps its triangles in a tree of its own; only those near moving bodies are entered into the world.
    private StaticMeshProxy? staticProxy;
    private int[] reachCounts = [];
    private ColliderTriangle[] entered = [];
    private int enteredCount;
    private int builtMeshVersion = -1;
    private Mesh? builtMesh;

    /// <summary>The mesh the triangles come from; setting it rebuilds them. Null gives no shape.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (ReferenceEquals(value, sharedMesh))
                return;
            sharedMesh = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Number of triangles in the collision mesh as last built (degenerate ones excluded).</summary>
    public int TriangleCount
    {
        get
        {
            World?.Flush();
            return triangleCount;
        }
    }

    internal override bool SourceChanged => sharedMesh is not null && (!ReferenceEquals(sharedMesh, builtMesh) || sharedMesh.Version != builtMeshVersion);

    internal override bool AllowedOnDynamicBody => false;

    internal override int ProxyCount => staticProxy is null ? triangleCount : enteredCount;

    internal override RigidBodyShape ProxyAt(int index) => staticProxy is null ? triangles[index] : entered[index];

    /// <summary>The mesh's entry in the world's tree when it is held statically; null on a body or without triangles.</summary>
    internal StaticMeshProxy? StaticProxy => staticProxy;

    /// <summary>Per triangle, how many moving bodies have it within reach (only while <see cref="StaticProxy"/> is set).</summary>
    internal int[] ReachCounts => reachCounts;

    /// <summary>The world's count of static mesh changes when this mesh came or last moved; counts older than it are void.</summary>
    internal int ReachEpoch;

    internal void AddEntered(ColliderTriangle triangle)
    {
        if (enteredCount == entered.Length)
            Array.Resize(ref entered, Math.Max(64, entered.Length * 2));
        triangle.EnteredSlot = enteredCount;
        entered[enteredCount++] = triangle;
    }

    internal void RemoveEntered(ColliderTriangle triangle)
    {
        int slot = triangle.EnteredSlot;
        var last = entered[--enteredCount];
        entered[slot] = last;
        last.EnteredSlot = slot;
        entered[enteredCount] = null!;
        triangle.EnteredSlot = -1;
    }

    internal override float MassVolume(Vec3 scale) => 0f;

    internal override Vec3 ScaledCenter(Vec3 scale) => Vec3.Zero;

    internal override void BuildShapes(PhysicsWorld physics, RigidBody target, in ShapePose pose)
    {
        RemoveShapes(physics);
        builtMesh = sharedMesh;
        builtMeshVersion = sharedMesh?.Version ?? -1;
        if (sharedMesh is null || sharedMesh.IndexCount == 0)
            return;

        var builds = physics.MeshBuilds;
        var source = sharedMesh.Vertices;
        var vertices = builds.VertexBuffer(source.Length);
        for (int i = 0; i < source.Length; i++)
            vertices[i] = pose.Position + Vec3.Transform(source[i] * pose.Scale, pose.Rotation);

        // A mirrored object turns the triangles inside out; swap two corners to keep the front solid.
        bool mirrored = pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f;
        var indices = sharedMesh.Triangles;
        var kept = builds.IndexBuffer(indices.Length);
        int keptCount = 0, skipped = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (mirrored)
                (b, c) = (c, b);
            Vec3 va = vertices[a], vb = vertices[b], vc = vertices[c];
            var cross = Vec3.Cross(vb - va, vc - va);
            float area2 = cross.LengthSquared();
            if (!(area2 > DegenerateCross) || !float.IsFinite(area2))
            {
                skipped++;
                continue;
            }
            kept[keptCount++] = a;
            kept[keptCount++] = b;
            kept[keptCount++] = c;
        }
        if (skipped > 0)
            Log.Error($"MeshCollider on '{PhysicsWorld.PathOf(SceneObject)}': mesh '{sharedMesh.Name}' has {skipped} degenerate or non-finite triangles; they are left out of the collider.");
        if (keptCount == 0)
            return;

        var geometry = builds.Geometry(source.Length, keptCount);
        var mesh = geometry.Mesh;
        int count = mesh.Indices.Length;
        bool streamed = ReferenceEquals(target, Holder) && !physics.WholeStaticMeshes;
        if (streamed)
            builds.BeginTree(geometry);
        if (triangles.Length < count)
            triangles = new ColliderTriangle[count];
        for (int i = 0; i < count; i++)
            triangles[i] = new ColliderTriangle(this, mesh, i);
        triangleCount = count;
        if (streamed)
        {
            // Static: the shapes are made (so their ids, and with them the order contacts are solved in, are those of
            // a mesh whose every triangle went into the world) but enter the world's tree only near moving bodies.
            if (reachCounts.Length != count)
                reachCounts = new int[count];
            // Room for every triangle, so that entering one never grows the list during play.
            if (entered.Length < count)
                entered = new ColliderTriangle[count];
            BodyLists.ReserveStaticMesh(target, Math.Min(count, StaticReserve), StaticReserve / 4);
            staticProxy = new StaticMeshProxy(this, target, builds.TreeOf(geometry), triangles);
            physics.AddStaticMesh(this);
            return;
        }
        for (int i = 0; i < count; i++)
            physics.RegisterShape(triangles[i], this);
        target.AddShapes(new ArraySegment<RigidBodyShape>(triangles, 0, count), MassInertiaUpdateMode.Preserve);
    }

    internal override void RemoveShapes(PhysicsWorld physics)
    {
        if (triangleCount == 0)
            return;
        if (staticProxy is not null)
        {
            physics.RemoveStaticMesh(this);
            staticProxy = null;
            Array.Clear(triangles, 0, triangleCount);
            triangleCount = 0;
            return;
        }
        var target = triangles[0].RigidBody;
        for (int i = 0; i < triangleCount; i++)
            physics.UnregisterShape(triangles[i]);
        if (target is not null && target.IsValid)
            target.RemoveShapes(new ArraySegment<RigidBodyShape>(triangles, 0, triangleCount), MassInertiaUpdateMode.Preserve);
        Array.Clear(triangles, 0, triangleCount);
        triangleCount = 0;
    }
}
