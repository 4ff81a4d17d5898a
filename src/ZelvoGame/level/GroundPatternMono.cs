using Engine;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// The marks of a level's ground laid over its plain floor: when it wakes it builds a flat mesh in its object's XZ
/// plane, facing +Y and centred on the object, of the cells of <see cref="cell"/> units that the
/// <see cref="pattern"/> marks within <see cref="size"/>, with white vertex colours (the renderer's material gives the
/// colour). It has no collider, so it changes nothing in play; the mesh is built once and never rewritten.
/// </summary>
public sealed class GroundPatternMono : Behaviour
{
    /// <summary>Most marks the mesh holds (four vertices each, within one mesh's 65,535).</summary>
    public const int MostMarks = 16000;

    /// <summary>The mesh slot the marks go into (authored).</summary>
    public MeshFilter? meshFilter;

    /// <summary>Extent of the patterned area along X and Z (world units, in the object's own space).</summary>
    public Vec2 size = new(200f, 200f);

    /// <summary>Side of one cell of the pattern (world units).</summary>
    public float cell = 8f;

    public GroundPatternKind pattern = GroundPatternKind.Stripes;

    protected override void Awake()
    {
        if (meshFilter is null)
            return;
        meshFilter.Mesh = Build(size, cell, pattern);
    }

    /// <summary>The mesh of the marks; an area or cell that is not a positive size gives an empty mesh.</summary>
    public static Mesh Build(Vec2 size, float cell, GroundPatternKind pattern)
    {
        var mesh = new Mesh("Ground pattern");
        if (!(size.X > 0f && size.Y > 0f && cell > 0f) || !float.IsFinite(size.X * size.Y / cell))
            return mesh;
        int columns = Math.Max(1, (int)(size.X / cell)), rows = Math.Max(1, (int)(size.Y / cell));
        var origin = new Vec2(-columns * cell / 2f, -rows * cell / 2f);
        var positions = new List<Vec3>();
        void Mark(float x0, float z0, float x1, float z1)
        {
            positions.Add(new Vec3(x0, 0f, z0));
            positions.Add(new Vec3(x0, 0f, z1));
            positions.Add(new Vec3(x1, 0f, z1));
            positions.Add(new Vec3(x1, 0f, z0));
        }
        for (int row = 0; row < rows && positions.Count < MostMarks * 4; row++)
        {
            float z = origin.Y + row * cell;
            switch (pattern)
            {
                case GroundPatternKind.Stripes:
                    if (row % 2 == 0)
                        Mark(origin.X, z, origin.X + columns * cell, z + cell);
                    break;
                case GroundPatternKind.Checker:
                    for (int column = row % 2; column < columns; column += 2)
                        Mark(origin.X + column * cell, z, origin.X + (column + 1) * cell, z + cell);
                    break;
                case GroundPatternKind.Glints:
                    for (int column = row % 2; column < columns; column += 2)
                    {
                        // A thin streak a third of the cell long, moved about its cell by a fixed hash of the cell.
                        uint h = (uint)(row * 73856093) ^ (uint)(column * 19349663);
                        h *= 2654435761u;
                        float jx = ((h >> 8) & 255) / 255f - 0.5f, jz = ((h >> 16) & 255) / 255f - 0.5f;
                        float cx = origin.X + (column + 0.5f + 0.5f * jx) * cell, cz = z + (0.5f + 0.5f * jz) * cell;
                        Mark(cx - cell / 6f, cz - cell / 40f, cx + cell / 6f, cz + cell / 40f);
                    }
                    break;
            }
        }
        var triangles = new int[positions.Count / 4 * 6];
        for (int q = 0, t = 0; q < positions.Count; q += 4)
        {
            // Seen from above (+Y): (x0, z0), (x0, z1), (x1, z1) runs clockwise.
            triangles[t++] = q;
            triangles[t++] = q + 1;
            triangles[t++] = q + 2;
            triangles[t++] = q;
            triangles[t++] = q + 2;
            triangles[t++] = q + 3;
        }
        var normals = new Vec3[positions.Count];
        Array.Fill(normals, Vec3.UnitY);
        var colors = new Color[positions.Count];
        Array.Fill(colors, Color.White);
        mesh.SetVertices(positions.ToArray());
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }
}
