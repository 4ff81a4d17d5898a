using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Builds Jitter2 triangle meshes equal, field for field, to what the library's indexed constructor
/// (<c>new TriangleMesh(vertices, indices, ignoreDegenerated: true)</c>) makes of the same input: the same welded
/// vertices in the order first seen (all of the input's, used or not, equal by <see cref="JVector.Equals(JVector)"/>),
/// the same triangles with the same degenerate ones left out, and the same normals and neighbours (for each edge the
/// first triangle, in triangle order, that runs along it the other way). The edge filter reads the neighbours and
/// normals, so contacts come out exactly as before. The library builds two dictionaries (of vertices and of directed
/// edges) that together cost about a fifth of a level load; this builder uses an open-addressed table for the vertices
/// and per-vertex lists of outgoing edges, in buffers it keeps and reuses from one build to the next.
/// </summary>
/// <remarks>
/// Its loops are compiled fully optimised at once: they run once per level load, too rarely for the runtime's tiered
/// compilation to have optimised them by the next load (unoptimised, the build took about five times as long).
/// One per physics world, used on its thread only. The buffers grow to the largest mesh built and stay: a road of
/// 32,000 triangles holds about 2 MB here, which a level swap would otherwise allocate and collect each time.
/// </remarks>
internal sealed class TriangleMeshBuilder
{
    // The library's threshold for a degenerate triangle (squared length of the corners' cross product).
    private const float DegenerateSquared = 1e-12f;

    private int[] slots = [];
    private int[] remap = [];
    private JVector[] welded = [];
    private TriangleMesh.Triangle[] built = [];
    private int[] edgeStart = [];
    private int[] edgeFill = [];
    private int[] edgeTo = [];
    private int[] edgeTriangle = [];

    /// <summary>
    /// A new mesh of <paramref name="vertices"/> and the triangles <paramref name="indices"/> (three per triangle, all
    /// within the vertices); the spans are read during the call only.
    /// </summary>
    public TriangleMesh Build(ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"The index count ({indices.Length}) is not a multiple of 3.", nameof(indices));
        int weldedCount = Weld(vertices);
        var meshVertices = welded.AsSpan(0, weldedCount).ToArray();
        int triangleCount = Triangulate(meshVertices, indices, vertices.Length);
        var triangles = built.AsSpan(0, triangleCount).ToArray();
        AssignNeighbours(triangles, weldedCount);

        // The library's constructors always weld and look up the edges themselves; given empty input they build
        // nothing, and the mesh then takes the arrays made here.
        var mesh = new TriangleMesh(ReadOnlySpan<JVector>.Empty, ReadOnlySpan<int>.Empty);
        VerticesOf(mesh) = meshVertices;
        TrianglesOf(mesh) = triangles;
        return mesh;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "vertices")]
    private static extern ref JVector[] VerticesOf(TriangleMesh mesh);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "indices")]
    private static extern ref TriangleMesh.Triangle[] TrianglesOf(TriangleMesh mesh);

    /// <summary>Maps every input vertex to the first equal one (in <see cref="remap"/>); returns how many are distinct.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Weld(ReadOnlySpan<JVector> vertices)
    {
        int n = vertices.Length;
        ScratchBuffer.Grow(ref remap, n);
        ScratchBuffer.Grow(ref welded, n);
        int capacity = 16;
        while (capacity < 2 * n)
            capacity *= 2;
        ScratchBuffer.Grow(ref slots, capacity);
        Array.Clear(slots, 0, capacity);
        int mask = capacity - 1;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            int s = (int)(Hash(v) & (uint)mask);
            while (true)
            {
                int entry = slots[s];
                if (entry == 0)
                {
                    slots[s] = count + 1;
                    welded[count] = v;
                    remap[i] = count++;
                    break;
                }
                if (welded[entry - 1].Equals(v))
                {
                    remap[i] = entry - 1;
                    break;
                }
                s = (s + 1) & mask;
            }
        }
        return count;
    }

    // Equal under float.Equals gives equal keys: both zeros one key, every NaN one key.
    private static uint Key(float f) => f == 0f ? 0u : float.IsNaN(f) ? 0x7FC00000u : BitConverter.SingleToUInt32Bits(f);

    private static uint Hash(in JVector v)
    {
        uint h = Key(v.X) * 0x9E3779B1u ^ Key(v.Y) * 0x85EBCA77u ^ Key(v.Z) * 0xC2B2AE3Du;
        return h ^ (h >> 15) ^ (h >> 7);
    }

    /// <summary>The triangles on the welded vertices (in <see cref="built"/>), degenerate ones left out, with their normals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Triangulate(JVector[] meshVertices, ReadOnlySpan<int> indices, int inputCount)
    {
        ScratchBuffer.Grow(ref built, indices.Length / 3);
        int count = 0;
        for (int j = 0; j < indices.Length; j += 3)
        {
            int a = indices[j], b = indices[j + 1], c = indices[j + 2];
            if ((uint)a >= (uint)inputCount || (uint)b >= (uint)inputCount || (uint)c >= (uint)inputCount)
                throw new ArgumentException($"Triangle {j / 3} has the vertex indices {a}, {b}, {c}; there are {inputCount} vertices.", nameof(indices));
            int wa = remap[a], wb = remap[b], wc = remap[c];
            ref readonly var va = ref meshVertices[wa];
            // The library's own operations, so that the same triangles are left out and the normals agree to the bit.
            var cross = (meshVertices[wb] - va) % (meshVertices[wc] - va);
            if (MathHelper.CloseToZero(cross, DegenerateSquared))
                continue;
            var t = new TriangleMesh.Triangle(wa, wb, wc);
            JVector.Normalize(cross, out t.Normal);
            built[count++] = t;
        }
        return count;
    }

    /// <summary>
    /// For each triangle edge the first triangle (in triangle order) that has the same edge the other way round, or −1:
    /// every welded vertex lists the edges that leave it, in triangle order, and an edge from u to w is looked up in
    /// u's list.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AssignNeighbours(TriangleMesh.Triangle[] triangles, int vertexCount)
    {
        int edges = triangles.Length * 3;
        ScratchBuffer.Grow(ref edgeStart, vertexCount + 1);
        ScratchBuffer.Grow(ref edgeFill, vertexCount);
        ScratchBuffer.Grow(ref edgeTo, edges);
        ScratchBuffer.Grow(ref edgeTriangle, edges);
        Array.Clear(edgeStart, 0, vertexCount + 1);
        // Each triangle has exactly one edge leaving each of its three (distinct) corners.
        for (int t = 0; t < triangles.Length; t++)
        {
            ref readonly var tri = ref triangles[t];
            edgeStart[tri.IndexA + 1]++;
            edgeStart[tri.IndexB + 1]++;
            edgeStart[tri.IndexC + 1]++;
        }
        for (int v = 0; v < vertexCount; v++)
        {
            edgeStart[v + 1] += edgeStart[v];
            edgeFill[v] = edgeStart[v];
        }
        for (int t = 0; t < triangles.Length; t++)
        {
            ref readonly var tri = ref triangles[t];
            AddEdge(tri.IndexA, tri.IndexB, t);
            AddEdge(tri.IndexB, tri.IndexC, t);
            AddEdge(tri.IndexC, tri.IndexA, t);
        }
        for (int t = 0; t < triangles.Length; t++)
        {
            ref var tri = ref triangles[t];
            tri.NeighborA = Find(tri.IndexC, tri.IndexB);
            tri.NeighborB = Find(tri.IndexA, tri.IndexC);
            tri.NeighborC = Find(tri.IndexB, tri.IndexA);
        }
    }

    private void AddEdge(int from, int to, int triangle)
    {
        int k = edgeFill[from]++;
        edgeTo[k] = to;
        edgeTriangle[k] = triangle;
    }

    private int Find(int from, int to)
    {
        for (int k = edgeStart[from], end = edgeStart[from + 1]; k < end; k++)
            if (edgeTo[k] == to)
                return edgeTriangle[k];
        return -1;
    }
}
