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

    private readonly ColliderTriangle[] triangles;
    private readonly int[] order;
    private readonly JVector[] nodeMin;
    private readonly JVector[] nodeMax;
    // For an inner node the index of its right child; for a leaf −1 − (its first place in `order`).
    private readonly int[] nodeLink;
    private readonly int[] nodeCount;
    private readonly int[] stack = new int[64];
    private int nodeTotal;

    /// <summary>Builds the tree over <paramref name="count"/> triangles of <paramref name="shapes"/> (not kept alive beyond them).</summary>
    public StaticMeshTree(ColliderTriangle[] shapes, int count)
    {
        triangles = shapes;
        var mesh = shapes[0].Mesh;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var centres = new JVector[count];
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
        var keys = new ulong[count];
        order = new int[count];
        for (int i = 0; i < count; i++)
        {
            var q = centres[i] - boxMin;
            keys[i] = Morton((uint)(q.X * scale.X), (uint)(q.Y * scale.Y), (uint)(q.Z * scale.Z));
            order[i] = i;
        }
        Array.Sort(keys, order);

        int capacity = Math.Max(1, 2 * ((count + LeafSize - 1) / LeafSize));
        nodeMin = new JVector[capacity];
        nodeMax = new JVector[capacity];
        nodeLink = new int[capacity];
        nodeCount = new int[capacity];
        Build(0, count, vertices, indices);
    }

    // 21 bits per axis: the quantisation only orders the triangles, so a flat extent gets any scale.
    private static float Scale(float extent) => extent > 0f ? 2097151f / extent : 0f;

    private static ulong Spread(uint v)
    {
        ulong x = v & 0x1FFFFF;
        x = (x | x << 32) & 0x1F00000000FFFF;
        x = (x | x << 16) & 0x1F0000FF0000FF;
        x = (x | x << 8) & 0x100F00F00F00F00F;
        x = (x | x << 4) & 0x10C30C30C30C30C3;
        x = (x | x << 2) & 0x1249249249249249;
        return x;
    }

    private static ulong Morton(uint x, uint y, uint z) => Spread(x) | Spread(y) << 1 | Spread(z) << 2;

    private int Build(int start, int end, ReadOnlySpan<JVector> vertices, ReadOnlySpan<TriangleMesh.Triangle> indices)
    {
        int node = nodeTotal++;
        if (end - start <= LeafSize)
        {
            var min = new JVector(float.MaxValue);
            var max = new JVector(float.MinValue);
            for (int i = start; i < end; i++)
            {
                ref readonly var t = ref indices[order[i]];
                min = JVector.Min(min, JVector.Min(vertices[t.IndexA], JVector.Min(vertices[t.IndexB], vertices[t.IndexC])));
                max = JVector.Max(max, JVector.Max(vertices[t.IndexA], JVector.Max(vertices[t.IndexB], vertices[t.IndexC])));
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
        int left = Build(start, mid, vertices, indices);
        int right = Build(mid, end, vertices, indices);
        nodeMin[node] = JVector.Min(nodeMin[left], nodeMin[right]);
        nodeMax[node] = JVector.Max(nodeMax[left], nodeMax[right]);
        nodeLink[node] = right;
        return node;
    }

    /// <summary>Bounds of all triangles, in the holder's frame.</summary>
    public JBoundingBox Bounds => new(nodeMin[0], nodeMax[0]);

    /// <summary>The triangle shape number <paramref name="index"/>.</summary>
    public ColliderTriangle this[int index] => triangles[index];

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
            var vertices = triangles[0].Mesh.Vertices;
            var indices = triangles[0].Mesh.Indices;
            for (int i = first, end = first + nodeCount[node]; i < end; i++)
            {
                int t = order[i];
                ref readonly var tri = ref indices[t];
                var min = JVector.Min(vertices[tri.IndexA], JVector.Min(vertices[tri.IndexB], vertices[tri.IndexC]));
                var max = JVector.Max(vertices[tri.IndexA], JVector.Max(vertices[tri.IndexB], vertices[tri.IndexC]));
                if (min.X > box.Max.X || max.X < box.Min.X || min.Y > box.Max.Y || max.Y < box.Min.Y || min.Z > box.Max.Z || max.Z < box.Min.Z)
                    continue;
                if (count == found.Length)
                    Array.Resize(ref found, found.Length * 2);
                found[count++] = t;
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
    /// test; a hit at distance 0 without a normal (the ray starts in the triangle's plane from behind) does not count.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, float limit, out int index, out JVector normal, out float lambda)
    {
        index = -1;
        normal = JVector.Zero;
        lambda = limit;
        var inverse = new JVector(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (!Enter(node, origin, inverse, out float enter) || enter > lambda)
                continue;
            int link = nodeLink[node];
            if (link >= 0)
            {
                int left = node + 1;
                bool hitLeft = Enter(left, origin, inverse, out float enterLeft) && enterLeft <= lambda;
                bool hitRight = Enter(link, origin, inverse, out float enterRight) && enterRight <= lambda;
                // Nearer child last, so it is taken first.
                if (hitLeft && hitRight)
                {
                    if (enterLeft < enterRight)
                    {
                        stack[top++] = link;
                        stack[top++] = left;
                    }
                    else
                    {
                        stack[top++] = left;
                        stack[top++] = link;
                    }
                }
                else if (hitLeft)
                {
                    stack[top++] = left;
                }
                else if (hitRight)
                {
                    stack[top++] = link;
                }
                continue;
            }
            int first = -1 - link;
            for (int i = first, end = first + nodeCount[node]; i < end; i++)
            {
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
    private bool Enter(int node, in JVector origin, in JVector inverse, out float enter)
    {
        ref readonly var min = ref nodeMin[node];
        ref readonly var max = ref nodeMax[node];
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
