/*
 * Builds a closed tube mesh once in Awake, then moves its vertices every frame while colours and
 * triangles stay as they were. Shape fills the shared positions array for a given time; Awake uses
 * it for the first pose and Update copies it into the mesh. Both rely on one vertex layout: side
 * rings, then each cap's ring followed by its centre.
 */
using Engine;
using Engine.Rendering;

namespace Zelvo.App.Showcase;

/// <summary>
/// A striped candy tube of 26 rings of 50 vertices plus caps (1402 vertices, like the player's cylinder) whose rings
/// swell in a travelling wave: its mesh is rewritten in place every frame.
/// </summary>
public sealed class ShowcaseTube : Behaviour
{
    /// <summary>
    /// Awake sizes the arrays from rings and vertexPerRing and Shape reads them again each frame,
    /// so they must not change after Awake.
    /// </summary>
    public int rings = 26;
    public int vertexPerRing = 50;
    public float radius = 0.35f;
    public float length = 4.5f;

    private Mesh? mesh;
    private Vec3[] positions = [];
    private float time;

    protected override void Awake()
    {
        int v = vertexPerRing, n = rings;
        // The n side rings, two cap rings and two centres: 50 * 28 + 2 = 1402.
        int count = v * (n + 2) + 2;
        positions = new Vec3[count];
        var colors = new Color[count];
        var triangles = new List<int>(6 * n * v);
        var pink = new Color(0.95f, 0.4f, 0.62f);
        var cream = new Color(1f, 0.95f, 0.88f);
        // Stripes are two rings wide: k = 0, 1 pink, 2, 3 cream, 4, 5 pink.
        for (int k = 0; k < n; k++)
            for (int j = 0; j < v; j++)
                colors[k * v + j] = (k / 2) % 2 == 0 ? pink : cream;
        for (int j = 0; j < v; j++)
        {
            colors[n * v + j] = pink;
            colors[n * v + v + 1 + j] = pink;
        }
        colors[n * v + v] = pink;
        colors[count - 1] = pink;
        for (int k = 0; k < n - 1; k++)
        {
            for (int j = 0; j < v; j++)
            {
                int j1 = (j + 1) % v;
                triangles.AddRange([k * v + j, k * v + j1, (k + 1) * v + j]);
                triangles.AddRange([k * v + j1, (k + 1) * v + j1, (k + 1) * v + j]);
            }
        }
        // Centre indices: with the defaults c1 = 1350 and c2 = 1401, the last vertex.
        int c1 = n * v + v, c2 = c1 + v + 1;
        for (int j = 0; j < v; j++)
        {
            int j1 = (j + 1) % v;
            // The caps wind in opposite orders because they face opposite ways along X.
            triangles.AddRange([c1, n * v + j1, n * v + j]);
            triangles.AddRange([c2, c1 + 1 + j, c1 + 1 + j1]);
        }
        Shape(0f);
        mesh = new Mesh("Candy tube");
        mesh.SetVertices(positions);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        mesh.MarkDynamic();
        GetComponent<MeshFilter>()!.Mesh = mesh;
    }

    protected override void Update()
    {
        if (mesh is null)
            return;
        time += Time.DeltaTime;
        Shape(time);
        positions.AsSpan().CopyTo(mesh.EditVertices());
        mesh.MarkModified(MeshChannels.Positions);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Ring k lies along local +X; its radius swells with a wave travelling along the tube.</summary>
    private void Shape(float t)
    {
        int v = vertexPerRing, n = rings;
        for (int k = 0; k < n; k++)
        {
            // Spans -length / 2 to length / 2, so at least two rings are needed to keep the
            // divisor from being zero.
            float x = -length / 2f + k * length / (n - 1);
            // The radius stays within 25% of its base, 0.2625 to 0.4375 by default, and the crests
            // move towards +X as t grows.
            float r = radius * (1f + 0.25f * MathF.Sin(k * 0.7f - t * 3f));
            for (int j = 0; j < v; j++)
            {
                // Dividing by v - 1 puts the last vertex of a ring where the first one is.
                float a = 2f * MathF.PI * j / (v - 1);
                positions[k * v + j] = new Vec3(x, r * MathF.Sin(a), -r * MathF.Cos(a));
            }
        }
        // Caps repeat the end rings and close them at their centres.
        for (int j = 0; j < v; j++)
        {
            positions[n * v + j] = positions[j];
            positions[n * v + v + 1 + j] = positions[(n - 1) * v + j];
        }
        positions[n * v + v] = new Vec3(-length / 2f, 0f, 0f);
        positions[^1] = new Vec3(length / 2f, 0f, 0f);
    }
}
