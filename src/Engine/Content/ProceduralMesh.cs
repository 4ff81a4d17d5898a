using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Builds the meshes that content describes by a generator and its parameters: box, rounded box, sphere (welded or
/// not), capsule, cylinder, plane and disc, with normals, texture coordinates and vertex colours. Triangles are wound so that (B−A)×(C−A)
/// points out of the shape, the engine's front face.
/// </summary>
public static class ProceduralMesh
{
    // Which description made a mesh, so writing a file can describe an unnamed generated mesh inline.
    private static readonly ConditionalWeakTable<Mesh, MeshDescription> Descriptions = new();

    /// <summary>Builds the mesh <paramref name="description"/> describes, named <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The parameters cannot make a mesh (see <see cref="MeshDescription.Problem"/>).</exception>
    public static Mesh Generate(MeshDescription description, string name)
    {
        ArgumentNullException.ThrowIfNull(description);
        var problem = description.Problem();
        if (problem is not null)
            throw new ArgumentException($"Mesh '{name}': {problem}.", nameof(description));
        var d = description;
        // Box, plane, sphere and closed cylinder are the renderer's primitives; capsules, discs and open cylinders
        // are turned here from a profile.
        Mesh mesh;
        switch (d.Generator)
        {
            case "box":
                mesh = MeshPrimitives.Box(d.Size, d.Color, name);
                break;
            case "plane":
                mesh = MeshPrimitives.Plane(d.Size.X, d.Size.Z, d.Segments, d.Color, name);
                break;
            case "roundedBox":
                var rounded = new Builder(d.Color);
                rounded.RoundedBox(d.Size / 2f, d.Radius, d.Segments);
                mesh = rounded.ToMesh(name);
                break;
            case "sphere" when d.Welded:
                var welded = new Builder(d.Color);
                welded.WeldedSphere(d.Radius, d.Rings, d.Segments);
                mesh = welded.ToMesh(name);
                break;
            case "sphere":
                mesh = MeshPrimitives.Sphere(d.Radius, d.Rings, d.Segments, d.Color, name);
                break;
            case "cylinder" when d.Caps:
                mesh = MeshPrimitives.Cylinder(d.Radius, d.Height, d.Segments, d.Color, name);
                break;
            default:
                var b = new Builder(d.Color);
                if (d.Generator == "capsule")
                    b.Lathe(CapsuleProfile(d.Radius, d.Height, d.Rings), d.Segments);
                else if (d.Generator == "cylinder")
                    b.Lathe([new(d.Radius, d.Height / 2f, 1f, 0f, 0f), new(d.Radius, -d.Height / 2f, 1f, 0f, 1f)], d.Segments);
                else
                    b.Disc(d.Radius, d.Segments, 0f, up: true);
                mesh = b.ToMesh(name);
                break;
        }
        Descriptions.AddOrUpdate(mesh, description);
        return mesh;
    }

    /// <summary>The description a mesh was generated from, or null for a mesh made otherwise.</summary>
    public static MeshDescription? DescriptionOf(Mesh mesh) => Descriptions.TryGetValue(mesh, out var d) ? d : null;

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(Vec3 size, Color? color = null) =>
        Generate(new MeshDescription { Generator = "box", Size = size, Color = color ?? Color.White }, "box");

    /// <summary>
    /// A box of <paramref name="size"/> centred on the origin whose edges and corners are rounded with
    /// <paramref name="radius"/> (at most half the smallest size), <paramref name="segments"/> facets to each quarter
    /// round, smoothly shaded: candy that reads soft rather than cut.
    /// </summary>
    public static Mesh RoundedBox(Vec3 size, float radius, int segments = 3, Color? color = null) =>
        Generate(new MeshDescription { Generator = "roundedBox", Size = size, Radius = radius, Segments = segments, Color = color ?? Color.White }, "roundedBox");

    /// <summary>A sphere of <paramref name="radius"/> centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12, Color? color = null, bool welded = false) =>
        Generate(new MeshDescription { Generator = "sphere", Radius = radius, Segments = segments, Rings = rings, Welded = welded, Color = color ?? Color.White }, "sphere");

    /// <summary>A capsule along Y, <paramref name="height"/> from tip to tip.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 6, Color? color = null) =>
        Generate(new MeshDescription { Generator = "capsule", Radius = radius, Height = height, Segments = segments, Rings = rings, Color = color ?? Color.White }, "capsule");

    /// <summary>A cylinder along Y, centred on the origin, closed at both ends when <paramref name="caps"/>.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true, Color? color = null) =>
        Generate(new MeshDescription { Generator = "cylinder", Radius = radius, Height = height, Segments = segments, Caps = caps, Color = color ?? Color.White }, "cylinder");

    /// <summary>A flat rectangle in the XZ plane facing +Y, <paramref name="segments"/> cells along each side.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int segments = 1, Color? color = null) =>
        Generate(new MeshDescription { Generator = "plane", Size = new Vec3(sizeX, 0f, sizeZ), Segments = segments, Color = color ?? Color.White }, "plane");

    /// <summary>A flat disc in the XZ plane facing +Y.</summary>
    public static Mesh Disc(float radius, int segments = 24, Color? color = null) =>
        Generate(new MeshDescription { Generator = "disc", Radius = radius, Segments = segments, Color = color ?? Color.White }, "disc");

    /// <summary>A point of a profile turned about the Y axis: distance from the axis, height, normal in (ρ, y), texture v.</summary>
    private readonly record struct ProfilePoint(float Rho, float Y, float NormalRho, float NormalY, float V);

    private static ProfilePoint[] CapsuleProfile(float radius, float height, int rings)
    {
        float half = height / 2f - radius;
        var points = new List<ProfilePoint>(2 * rings + 2);
        float total = MathF.PI * radius + 2f * half;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI / 2f * i / rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            points.Add(new ProfilePoint(radius * s, half + radius * c, s, c, radius * theta / total));
        }
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI / 2f + MathF.PI / 2f * i / rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            points.Add(new ProfilePoint(radius * s, -half + radius * c, s, c, (radius * theta + 2f * half) / total));
        }
        return points.ToArray();
    }

    private sealed class Builder(Color color)
    {
        private readonly List<Vec3> positions = new();
        private readonly List<Vec3> normals = new();
        private readonly List<Vec2> uvs = new();
        private readonly List<int> triangles = new();

        private int Vertex(Vec3 p, Vec3 n, Vec2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle turned so that its front faces along its vertices' normals; drops degenerate ones (poles).</summary>
        private void Triangle(int a, int b, int c)
        {
            var face = Vec3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
                return;
            if (Vec3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
                (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        private void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Lathe(ProfilePoint[] profile, int segments)
        {
            int stride = segments + 1;
            int first = positions.Count;
            foreach (var p in profile)
            {
                for (int s = 0; s <= segments; s++)
                {
                    float phi = 2f * MathF.PI * s / segments;
                    float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                    var normal = Vec3.Normalize(new Vec3(p.NormalRho * cos, p.NormalY, p.NormalRho * sin));
                    Vertex(new Vec3(p.Rho * cos, p.Y, p.Rho * sin), normal, new Vec2((float)s / segments, p.V));
                }
            }
            for (int r = 0; r + 1 < profile.Length; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = first + r * stride + s;
                    int b = a + 1;
                    int c = a + stride + 1;
                    int d = a + stride;
                    Quad(a, b, c, d);
                }
            }
        }

        /// <summary>
        /// A sphere with one vertex per place: the north pole, <paramref name="rings"/> − 1 rows of
        /// <paramref name="segments"/> vertices from the top down, then the south pole.
        /// </summary>
        public void WeldedSphere(float radius, int rings, int segments)
        {
            int north = Vertex(new Vec3(0f, radius, 0f), Vec3.UnitY, new Vec2(0.5f, 1f));
            int first = positions.Count;
            for (int i = 1; i < rings; i++)
            {
                float theta = MathF.PI * i / rings;
                for (int j = 0; j < segments; j++)
                {
                    float phi = 2f * MathF.PI * j / segments;
                    var n = new Vec3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    Vertex(n * radius, n, new Vec2((float)j / segments, 1f - (float)i / rings));
                }
            }
            int south = Vertex(new Vec3(0f, -radius, 0f), -Vec3.UnitY, new Vec2(0.5f, 0f));
            int At(int row, int column) => first + (row - 1) * segments + column % segments;
            for (int j = 0; j < segments; j++)
            {
                Triangle(north, At(1, j), At(1, j + 1));
                Triangle(south, At(rings - 1, j + 1), At(rings - 1, j));
                for (int i = 1; i + 1 < rings; i++)
                    Quad(At(i, j), At(i, j + 1), At(i + 1, j + 1), At(i + 1, j));
            }
        }

        /// <summary>
        /// A box of half extents <paramref name="half"/> with rounded edges: each face is a grid whose lines sit where
        /// the rounds are cut into <paramref name="segments"/> equal angles (the flat middle is one cell), and every
        /// grid point is pushed onto the surface at <paramref name="radius"/> from the inner box. Neighbouring faces
        /// meet at 45 degrees round an edge, where both give the same place and normal.
        /// </summary>
        public void RoundedBox(Vec3 half, float radius, int segments)
        {
            var inner = Vec3.Max(half - new Vec3(radius), Vec3.Zero);
            // The coordinates of the grid lines along each axis, from −half to +half.
            float[] Lines(float c)
            {
                var lines = new List<float>(2 * segments + 2);
                for (int k = segments; k >= 1; k--)
                    lines.Add(-c - radius * MathF.Tan(MathF.PI / 4f * k / segments));
                lines.Add(-c);
                if (c > 0f)
                    lines.Add(c);
                for (int k = 1; k <= segments; k++)
                    lines.Add(c + radius * MathF.Tan(MathF.PI / 4f * k / segments));
                return [.. lines];
            }
            float[][] axes = [Lines(inner.X), Lines(inner.Y), Lines(inner.Z)];
            for (int axis = 0; axis < 3; axis++)
            {
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                var us = axes[ua];
                var vs = axes[va];
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    int first = positions.Count;
                    for (int j = 0; j < vs.Length; j++)
                    {
                        for (int i = 0; i < us.Length; i++)
                        {
                            var onCube = Vec3.Zero;
                            onCube[axis] = side * (inner[axis] + radius);
                            onCube[ua] = us[i];
                            onCube[va] = vs[j];
                            var core = Vec3.Clamp(onCube, -inner, inner);
                            var n = Vec3.Normalize(onCube - core);
                            Vertex(core + n * radius, n, new Vec2(i / (float)(us.Length - 1), j / (float)(vs.Length - 1)));
                        }
                    }
                    for (int j = 0; j + 1 < vs.Length; j++)
                    {
                        for (int i = 0; i + 1 < us.Length; i++)
                        {
                            int a = first + j * us.Length + i;
                            Quad(a, a + 1, a + 1 + us.Length, a + us.Length);
                        }
                    }
                }
            }
        }

        public void Disc(float radius, int segments, float y, bool up)
        {
            var n = up ? Vec3.UnitY : -Vec3.UnitY;
            int centre = Vertex(new Vec3(0f, y, 0f), n, new Vec2(0.5f, 0.5f));
            int first = positions.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                Vertex(new Vec3(radius * cos, y, radius * sin), n, new Vec2(0.5f + 0.5f * cos, 0.5f - 0.5f * sin));
            }
            for (int s = 0; s < segments; s++)
                Triangle(centre, first + s, first + s + 1);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions.ToArray());
            mesh.SetNormals(normals.ToArray());
            mesh.SetUv(uvs.ToArray());
            var colors = new Color[positions.Count];
            Array.Fill(colors, color);
            mesh.SetColors(colors);
            mesh.SetTriangles(triangles.ToArray());
            return mesh;
        }
    }
}
