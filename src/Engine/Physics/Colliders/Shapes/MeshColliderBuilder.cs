using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Builds mesh colliders' geometry for one physics world, on its thread: keeps the buffers the builds work in (grown to
/// the largest mesh seen, so a level swap does not allocate and collect them each time) and the geometry of the last
/// few meshes built, so that a collider built again from the same input (a level started again after a fall, the most
/// common swap) takes it as it is instead of welding, linking and sorting 30,000 triangles anew.
/// </summary>
/// <remarks>
/// The kept geometry is bounded by <see cref="KeptTriangleBudget"/> triangles in all (the newest is always kept); it is
/// looked up by the exact bits of its input, so a rebuild from it is the same, to the bit, as a fresh one.
/// </remarks>
internal sealed class MeshColliderBuilder
{
    /// <summary>
    /// Triangles of kept geometry, all entries together, beyond which the least recently used go (about 130 bytes
    /// each with their input and tree: some 8 MB at most).
    /// </summary>
    public const int KeptTriangleBudget = 65536;

    private readonly TriangleMeshBuilder meshes = new();
    private readonly StaticMeshTree.BuildBuffers treeBuffers = new();
    // Least recently used first.
    private readonly List<MeshColliderGeometry> kept = new();
    private int keptTriangles;
    private JVector[] vertices = [];
    private int[] indices = [];
    private Task<StaticMeshTree>? pendingTree;
    private MeshColliderGeometry? pendingGeometry;

    // Below this many triangles a tree builds in well under a millisecond, less than handing it to a worker may cost.
    private const int ParallelTreeMinimum = 4096;

    /// <summary>Number of builds answered from kept geometry (for tests and measurements).</summary>
    public int Reuses { get; private set; }

    /// <summary>Room for <paramref name="count"/> input vertices, to be filled before <see cref="Geometry"/>; valid until then.</summary>
    public JVector[] VertexBuffer(int count) => ScratchBuffer.Grow(ref vertices, count);

    /// <summary>Room for <paramref name="count"/> triangle indices, to be filled before <see cref="Geometry"/>; valid until then.</summary>
    public int[] IndexBuffer(int count) => ScratchBuffer.Grow(ref indices, count);

    /// <summary>
    /// The geometry of the first <paramref name="vertexCount"/> vertices of <see cref="VertexBuffer"/> and the first
    /// <paramref name="indexCount"/> indices of <see cref="IndexBuffer"/>: kept geometry built from the same bits, or
    /// a new build.
    /// </summary>
    public MeshColliderGeometry Geometry(int vertexCount, int indexCount)
    {
        var v = vertices.AsSpan(0, vertexCount);
        var t = indices.AsSpan(0, indexCount);
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var g = kept[i];
            if (g.SourceVertices.Length != vertexCount || g.SourceIndices.Length != indexCount)
                continue;
            if (!MemoryMarshal.AsBytes(g.SourceVertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(v)) || !g.SourceIndices.AsSpan().SequenceEqual(t))
                continue;
            kept.RemoveAt(i);
            kept.Add(g);
            Reuses++;
            return g;
        }
        var geometry = new MeshColliderGeometry(meshes.Build(v, t), v.ToArray(), t.ToArray());
        kept.Add(geometry);
        keptTriangles += geometry.TriangleCount;
        while (kept.Count > 1 && keptTriangles > KeptTriangleBudget)
        {
            keptTriangles -= kept[0].TriangleCount;
            kept.RemoveAt(0);
        }
        return geometry;
    }

    /// <summary>
    /// Starts building <paramref name="geometry"/>'s tree on a worker thread, if it has none yet and is big enough for
    /// that to pay, while the caller makes the triangle shapes (which must be made on the world's thread, in order, for
    /// their ids); <see cref="TreeOf"/> waits for it. The tree depends on the mesh alone, so it is the same either way.
    /// </summary>
    public void BeginTree(MeshColliderGeometry geometry)
    {
        if (geometry.Tree is not null || geometry.TriangleCount < ParallelTreeMinimum)
            return;
        FinishPendingTree();
        var mesh = geometry.Mesh;
        var buffers = treeBuffers;
        pendingGeometry = geometry;
        pendingTree = Task.Run(() => new StaticMeshTree(mesh, buffers));
    }

    /// <summary>The tree over <paramref name="geometry"/>'s triangles, built on first use (or taken from <see cref="BeginTree"/>).</summary>
    public StaticMeshTree TreeOf(MeshColliderGeometry geometry)
    {
        FinishPendingTree();
        return geometry.Tree ??= new StaticMeshTree(geometry.Mesh, treeBuffers);
    }

    // The tree buffers are the worker's until its tree is done: every other use of them waits for it first.
    private void FinishPendingTree()
    {
        if (pendingTree is null)
            return;
        var tree = pendingTree;
        var geometry = pendingGeometry!;
        pendingTree = null;
        pendingGeometry = null;
        geometry.Tree = tree.GetAwaiter().GetResult();
    }
}
