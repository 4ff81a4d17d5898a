using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A bounding-volume tree over the triangles of one static mesh collider, in its holder body's frame: nodes in
/// depth-first order (a node's left child follows it), built once from the triangles sorted along a space-filling
/// curve through their centres, split in halves down to leaves of a few triangles. It answers which triangles a box may
/// touch and which triangle a ray hits first; it never changes after it is built.
/// </summary>
internal sealed class StaticMeshTree
{
    private const int LeafSize = 4;

    // Triangle numbers in leaf order, and each one's bounds in the same order.
    private readonly int[] order;
    private readonly JVector[] triangleMin;
    private readonly JVector[] triangleMax;
    private readonly JVector[] nodeMin;
    private readonly JVector[] nodeMax;
    // For an inner node the index of its right child; for a leaf −1 − (its first place in `order`).
    private readonly int[] nodeLink;
    private readonly int[] nodeCount;
    // Scratch of the queries, which run on the world's thread one at a time (a tree may serve several colliders of one
    // world that were built from the same mesh).
    private readonly int[] stack = new int[64];
    // Where a ray enters each node on the stack, beside it.
    private readonly float[] enters = new float[64];
    private int nodeTotal;

    /// <summary>Builds the tree over every triangle of <paramref name="mesh"/>, with the scratch of <paramref name="buffers"/>.</summary>
    // Optimised at once, as the mesh build is (see TriangleMeshBuilder): it runs once per level load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public StaticMeshTree(TriangleMesh mesh, BuildBuffers buffers)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        int count = indices.Length;
        var centres = ScratchBuffer.Grow(ref buffers.Centres, count);
        var boxMin = new JVector(float.MaxValue);
        var boxMax = new JVector(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref readonly var t = ref indices[i];
            var c = (vertices[t.IndexA] + vertices[t.IndexB] + vertices[t.IndexC]) * (1f / 3f);
            centres[i] = c;
            boxMin = JVector.Min(boxMin, c);
            boxMax = JVector.Max(boxMax, c);
        }
        var size = boxMax - boxMin;
        var scale = new JVector(Scale(size.X), Scale(size.Y), Scale(size.Z));
        var keys = ScratchBuffer.Grow(ref buffers.Keys, count);
        for (int i = 0; i < count; i++)
        {
            var q = centres[i] - boxMin;
            keys[i] = Morton((uint)(q.X * scale.X), (uint)(q.Y * scale.Y), (uint)(q.Z * scale.Z));
        }
        order = SortByKey(keys, count, buffers);
        triangleMin = new JVector[count];
        triangleMax = new JVector[count];
        for (int i = 0; i < count; i++)
        {
            ref readonly var t = ref indices[order[i]];
            JVector a = vertices[t.IndexA], b = vertices[t.IndexB], c = vertices[t.IndexC];
            triangleMin[i] = JVector.Min(a, JVector.Min(b, c));
            triangleMax[i] = JVector.Max(a, JVector.Max(b, c));
        }

        int capacity = Math.Max(1, 2 * ((count + LeafSize - 1) / LeafSize));
        nodeMin = new JVector[capacity];
        nodeMax = new JVector[capacity];
        nodeLink = new int[capacity];
        nodeCount = new int[capacity];
        Build(0, count);
    }

    /// <summary>Number of triangles in the tree.</summary>
    public int Count => order.Length;

    /// <summary>
    /// Buffers a tree's build works in, kept from one build to the next (grown to the largest mesh); for one thread.
    /// </summary>
    internal sealed class BuildBuffers
    {
        public JVector[] Centres = [];
        public uint[] Keys = [];
        public int[] From = [];
        public int[] To = [];
        public readonly int[] Counts = new int[1024];
    }

    // 10 bits per axis: the code only orders the triangles along the curve, so a flat extent gets any scale.
    private static float Scale(float extent) => extent > 0f ? 1023f / extent : 0f;

    private static uint Spread(uint v)
    {
        uint x = Math.Min(v, 1023u);
        x = (x | x << 16) & 0x030000FF;
        x = (x | x << 8) & 0x0300F00F;
        x = (x | x << 4) & 0x030C30C3;
        x = (x | x << 2) & 0x09249249;
        return x;
    }

    private static uint Morton(uint x, uint y, uint z) => Spread(x) | Spread(y) << 1 | Spread(z) << 2;

    /// <summary>The positions 0 to n − 1 ordered by their 30-bit keys (three passes of a stable radix sort).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] SortByKey(uint[] keys, int n, BuildBuffers buffers)
    {
        var from = ScratchBuffer.Grow(ref buffers.From, n);
        var to = ScratchBuffer.Grow(ref buffers.To, n);
        for (int i = 0; i < n; i++)
            from[i] = i;
        var counts = buffers.Counts;
        for (int shift = 0; shift < 30; shift += 10)
        {
            Array.Clear(counts);
            for (int i = 0; i < n; i++)
                counts[(keys[from[i]] >> shift) & 1023]++;
            for (int d = 0, sum = 0; d < 1024; d++)
                (counts[d], sum) = (sum, sum + counts[d]);
            for (int i = 0; i < n; i++)
                to[counts[(keys[from[i]] >> shift) & 1023]++] = from[i];
            (from, to) = (to, from);
        }
        return from.AsSpan(0, n).ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Build(int start, int end)
    {
        int node = nodeTotal++;
        if (end - start <= LeafSize)
        {
            var min = triangleMin[start];
            var max = triangleMax[start];
            for (int i = start + 1; i < end; i++)
            {
                min = JVector.Min(min, triangleMin[i]);
                max = JVector.Max(max, triangleMax[i]);
            }
            nodeMin[node] = min;
            nodeMax[node] = max;
            nodeLink[node] = -1 - start;
            nodeCount[node] = end - start;
            return node;
        }
        // Whole leaves on the left, so there are never more than ceil(count / LeafSize) leaves.
        int leaves = (end - start + LeafSize - 1) / LeafSize;
        int mid = start + leaves / 2 * LeafSize;
        int left = Build(start, mid);
        int right = Build(mid, end);
        nodeMin[node] = JVector.Min(nodeMin[left], nodeMin[right]);
        nodeMax[node] = JVector.Max(nodeMax[left], nodeMax[right]);
        nodeLink[node] = right;
        return node;
    }

    /// <summary>Bounds of all triangles, in the holder's frame.</summary>
    public JBoundingBox Bounds => new(nodeMin[0], nodeMax[0]);

    /// <summary>
    /// Writes into <paramref name="found"/> (grown when full) the index of every triangle whose bounds are not disjoint
    /// from <paramref name="box"/> (in the holder's frame), and returns how many there are.
    /// </summary>
    public int Query(in JBoundingBox box, ref int[] found)
    {
        int count = 0;
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (Disjoint(node, box))
                continue;
            int link = nodeLink[node];
            if (link >= 0)
            {
                stack[top++] = link;
                stack[top++] = node + 1;
                continue;
            }
            int first = -1 - link;
            for (int i = first, end = first + nodeCount[node]; i < end; i++)
            {
                ref readonly var min = ref triangleMin[i];
                ref readonly var max = ref triangleMax[i];
                if (min.X > box.Max.X || max.X < box.Min.X || min.Y > box.Max.Y || max.Y < box.Min.Y || min.Z > box.Max.Z || max.Z < box.Min.Z)
                    continue;
                if (count == found.Length)
                    Array.Resize(ref found, found.Length * 2);
                found[count++] = order[i];
            }
        }
        return count;
    }

    private bool Disjoint(int node, in JBoundingBox box)
    {
        ref readonly var min = ref nodeMin[node];
        ref readonly var max = ref nodeMax[node];
        return min.X > box.Max.X || max.X < box.Min.X || min.Y > box.Max.Y || max.Y < box.Min.Y || min.Z > box.Max.Z || max.Z < box.Min.Z;
    }

    /// <summary>
    /// The nearest triangle that a ray (in the holder's frame; <paramref name="lambda"/> in units of
    /// <paramref name="direction"/>) hits on its front at less than <paramref name="limit"/>, by each triangle's own ray
    /// test (<paramref name="triangles"/>: the shapes of the tree's mesh, by index); a hit at distance 0 without a
    /// normal (the ray starts in the triangle's plane from behind) does not count.
    /// </summary>
    public bool RayCast(ColliderTriangle[] triangles, in JVector origin, in JVector direction, float limit, out int index, out JVector normal, out float lambda)
    {
        index = -1;
        normal = JVector.Zero;
        lambda = limit;
        var inverse = new JVector(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        if (!Enter(nodeMin[0], nodeMax[0], origin, inverse, out float rootEnter) || rootEnter > lambda)
            return false;
        int top = 0;
        stack[top] = 0;
        enters[top++] = rootEnter;
        while (top > 0)
        {
            int node = stack[--top];
            // A nearer hit found since the node was pushed makes it needless.
            if (enters[top] > lambda)
                continue;
            int link = nodeLink[node];
            if (link >= 0)
            {
                int left = node + 1;
                bool hitLeft = Enter(nodeMin[left], nodeMax[left], origin, inverse, out float enterLeft) && enterLeft <= lambda;
                bool hitRight = Enter(nodeMin[link], nodeMax[link], origin, inverse, out float enterRight) && enterRight <= lambda;
                // Nearer child last, so it is taken first.
                if (hitLeft && hitRight && enterLeft < enterRight)
                {
                    stack[top] = link;
                    enters[top++] = enterRight;
                    stack[top] = left;
                    enters[top++] = enterLeft;
                }
                else
                {
                    if (hitLeft)
                    {
                        stack[top] = left;
                        enters[top++] = enterLeft;
                    }
                    if (hitRight)
                    {
                        stack[top] = link;
                        enters[top++] = enterRight;
                    }
                }
                continue;
            }
            int first = -1 - link;
            for (int i = first, end = first + nodeCount[node]; i < end; i++)
            {
                if (!Enter(triangleMin[i], triangleMax[i], origin, inverse, out float enter) || enter > lambda)
                    continue;
                int t = order[i];
                if (triangles[t].LocalRayCast(origin, direction, out var n, out float l) && (l > 0f || n != JVector.Zero)
                    && (l < lambda || (l == lambda && index >= 0 && t < index)))
                {
                    index = t;
                    normal = n;
                    lambda = l;
                }
            }
        }
        return index >= 0;
    }

    // Slab test of a ray against a node's bounds, widened by RayPad; `enter` is where the ray enters them (0 when it
    // starts inside). An axis the ray runs parallel to only asks whether the origin lies between its planes.
    private static bool Enter(in JVector min, in JVector max, in JVector origin, in JVector inverse, out float enter)
    {
        float near = 0f, far = float.MaxValue;
        bool inside = Slab(min.X, max.X, origin.X, inverse.X, ref near, ref far)
            && Slab(min.Y, max.Y, origin.Y, inverse.Y, ref near, ref far)
            && Slab(min.Z, max.Z, origin.Z, inverse.Z, ref near, ref far);
        enter = near;
        return inside;
    }

    // The triangles' own test accepts points strictly inside them, computed in floats: the bounds are widened a little
    // so that rounding never loses a hit the triangle itself reports.
    private const float RayPad = 1e-3f;

    private static bool Slab(float min, float max, float origin, float inverse, ref float near, ref float far)
    {
        min -= RayPad;
        max += RayPad;
        if (float.IsInfinity(inverse))
            return origin >= min && origin <= max;
        float t1 = (min - origin) * inverse, t2 = (max - origin) * inverse;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        if (t1 > near)
            near = t1;
        if (t2 < far)
            far = t2;
        return near <= far;
    }
}
