using Engine;
using Engine.Rendering;
using ZelvoLib.DebugUtils;

namespace ZelvoGame;

public sealed partial class DynamicCylinderMono
{
    /// <summary>
    /// Builds every per-vertex array and a new mesh for the current radius and length: N body rings spread evenly
    /// from −L/2 to +L/2 along local x, then the start cap (at ring 0, facing −x) and the end cap (at ring N − 1,
    /// facing +x). Every vertex takes the base colour. The mesh becomes the slot's own mesh.
    /// </summary>
    public void CreateMesh()
    {
        int v = vertexPerLoop, n = nLoops;
        float l = currentLength, r = currentRadius;
        int count = VertexCount(n, v);
        vertices = new Vec3[count];
        colors = new Color[count];
        normalsInitial = new Vec3[count];
        inflateAmounts = new float[count];
        inflateBuffer = new float[count];
        verticesInitial = new Vec3[count];
        paintStartedOffset = new int[n];
        var triangles = new int[6 * n * v];
        AddTriangles(triangles, n, v);

        var baseColor = this.baseColor;
        ZelDebug.Log(baseColor.r, baseColor.g, baseColor.b);

        for (int k = 0; k < n; k++)
            AddLoop(k * v, RingCentre(k, n, l), r, baseColor);
        AddEndLoop(n * v, RingCentre(0, n, l), r, -Vec3.UnitX, baseColor);
        AddEndLoop(n * v + v + 1, RingCentre(n - 1, n, l), r, Vec3.UnitX, baseColor);

        var mesh = new Mesh("Candy cylinder");
        mesh.MarkDynamic();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetNormals(normalsInitial);
        mesh.SetColors(colors);
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        ownMesh = mesh;
        if (meshFilter is not null)
            meshFilter.Mesh = mesh;
    }

    /// <summary>
    /// Rebuilds the body from inflation and <see cref="currentLength"/>: each body vertex sits at its initial place,
    /// pushed out along its initial normal by its settled and in-contact inflation, and slid along x so that the
    /// stretch grows linearly with the loop index from zero at loop N/2 (ring 0 and ring N − 1 end up
    /// <see cref="currentLength"/> apart). Then the caps follow and positions and colours go to the shared mesh.
    /// Allocates nothing.
    /// </summary>
    public void UpdateMesh()
    {
        int v = vertexPerLoop, n = nLoops;
        float stretchPerLoop = (currentLength - length) / (n - 1);
        int half = n / 2;
        int body = n * v;
        var initial = verticesInitial.AsSpan(0, body);
        var normals = normalsInitial.AsSpan(0, body);
        var settled = inflateAmounts.AsSpan(0, body);
        var contact = inflateBuffer.AsSpan(0, body);
        var current = vertices.AsSpan(0, body);
        for (int k = 0; k < n; k++)
        {
            var dx = new Vec3(stretchPerLoop * (k - half), 0f, 0f);
            int end = (k + 1) * v;
            for (int i = k * v; i < end; i++)
                current[i] = initial[i] + normals[i] * (settled[i] + contact[i]) + dx;
        }
        SyncCaps(vertices, colors, n, v);
        var mesh = SharedMesh;
        if (mesh is null)
            return;
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.RecalculateNormals();
    }

    /// <summary>
    /// Writes the 6·<paramref name="loops"/>·<paramref name="perLoop"/> triangle indices of a cylinder laid out as
    /// this behaviour lays out its vertices: two triangles per quad between neighbouring body rings, then a fan for
    /// the start cap and one for the end cap, all wound clockwise seen from outside.
    /// </summary>
    public static void AddTriangles(int[] triangles, int loops, int perLoop)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        int v = perLoop, n = loops;
        int t = 0;
        for (int k = 0; k < n - 1; k++)
        {
            for (int j = 0; j < v; j++)
            {
                int jn = (j + 1) % v;
                triangles[t++] = k * v + j;
                triangles[t++] = k * v + jn;
                triangles[t++] = (k + 1) * v + j;
                triangles[t++] = k * v + jn;
                triangles[t++] = (k + 1) * v + jn;
                triangles[t++] = (k + 1) * v + j;
            }
        }
        int c1 = n * v + v;
        for (int j = 0; j < v; j++)
        {
            triangles[t++] = c1;
            triangles[t++] = n * v + (j + 1) % v;
            triangles[t++] = n * v + j;
        }
        int c2 = c1 + v + 1;
        for (int j = 0; j < v; j++)
        {
            triangles[t++] = c2;
            triangles[t++] = c1 + 1 + j;
            triangles[t++] = c1 + 1 + (j + 1) % v;
        }
    }

    /// <summary>
    /// Makes the caps follow the body: the start-cap ring copies body ring 0 and the end-cap ring body ring
    /// <paramref name="loops"/> − 1 (positions and colours). Each cap centre is placed at (x, 0, z) of its ring's first
    /// vertex; the start centre takes the colour of the last vertex of body ring 0, the end centre that of the
    /// start-cap ring's first vertex.
    /// </summary>
    public static void SyncCaps(Vec3[] vertices, Color[] colors, int loops, int perLoop)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(colors);
        int v = perLoop, n = loops;
        int startRing = n * v;
        int startCentre = startRing + v;
        int endRing = startCentre + 1;
        int endCentre = endRing + v;
        Array.Copy(vertices, 0, vertices, startRing, v);
        Array.Copy(colors, 0, colors, startRing, v);
        var first = vertices[startRing];
        vertices[startCentre] = new Vec3(first.X, 0f, first.Z);
        colors[startCentre] = colors[v - 1];
        Array.Copy(vertices, (n - 1) * v, vertices, endRing, v);
        Array.Copy(colors, (n - 1) * v, colors, endRing, v);
        first = vertices[endRing];
        vertices[endCentre] = new Vec3(first.X, 0f, first.Z);
        colors[endCentre] = colors[startRing];
    }

    private static Vec3 RingCentre(int k, int loops, float length) => new(-length / 2f + k * length / (loops - 1), 0f, 0f);

    /// <summary>Ring vertex j lies at angle 2π·j/(V − 1), so the first and the last vertex of a ring coincide (the seam).</summary>
    private static Vec3 RingOffset(int j, int perLoop) =>
        new(0f, MathF.Sin(2f * MathF.PI * j / (perLoop - 1)), -MathF.Cos(2f * MathF.PI * j / (perLoop - 1)));

    private void AddLoop(int start, Vec3 centre, float r, Color color)
    {
        for (int j = 0; j < vertexPerLoop; j++)
        {
            var offset = RingOffset(j, vertexPerLoop);
            var p = centre + offset * r;
            verticesInitial[start + j] = p;
            vertices[start + j] = p;
            normalsInitial[start + j] = offset;
            colors[start + j] = color;
            ZelDebug.DrawCross(Transform.TransformPoint(p), 0.02f, Color.Red, 0.5f);
        }
    }

    private void AddEndLoop(int start, Vec3 centre, float r, Vec3 normal, Color color)
    {
        for (int j = 0; j < vertexPerLoop; j++)
        {
            var p = centre + RingOffset(j, vertexPerLoop) * r;
            verticesInitial[start + j] = p;
            vertices[start + j] = p;
            normalsInitial[start + j] = normal;
            colors[start + j] = color;
        }
        int c = start + vertexPerLoop;
        verticesInitial[c] = centre;
        vertices[c] = centre;
        normalsInitial[c] = normal;
        colors[c] = color;
    }
}
