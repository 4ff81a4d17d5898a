namespace Engine.Rendering;

/// <summary>
/// Procedural meshes: boxes, ground planes, spheres and cylinders, centred on their local origin, with normals,
/// texture coordinates and (when a colour is given) vertex colours. Triangles are wound clockwise seen from outside.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>A box of <paramref name="size"/>, 24 vertices (four per face, so edges stay sharp).</summary>
    public static Mesh Box(Vec3 size, Color? color = null, string name = "Box")
    {
        var b = new Builder(24, 36);
        var h = size * 0.5f;
        b.Quad(new Vec3(h.X, 0, 0), Vec3.UnitX, Vec3.UnitY, h.Y, h.Z);
        b.Quad(new Vec3(-h.X, 0, 0), -Vec3.UnitX, Vec3.UnitY, h.Y, h.Z);
        b.Quad(new Vec3(0, h.Y, 0), Vec3.UnitY, Vec3.UnitZ, h.Z, h.X);
        b.Quad(new Vec3(0, -h.Y, 0), -Vec3.UnitY, Vec3.UnitZ, h.Z, h.X);
        b.Quad(new Vec3(0, 0, h.Z), Vec3.UnitZ, Vec3.UnitY, h.Y, h.X);
        b.Quad(new Vec3(0, 0, -h.Z), -Vec3.UnitZ, Vec3.UnitY, h.Y, h.X);
        return b.Build(name, color);
    }

    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="cells"/> cells along each side.</summary>
    public static Mesh Plane(float width, float depth, int cells = 1, Color? color = null, string name = "Plane")
    {
        cells = Math.Clamp(cells, 1, 250);
        int side = cells + 1;
        var b = new Builder(side * side, cells * cells * 6);
        for (int iz = 0; iz <= cells; iz++)
        {
            for (int ix = 0; ix <= cells; ix++)
            {
                float u = ix / (float)cells, v = iz / (float)cells;
                b.Vertex(new Vec3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vec3.UnitY, new Vec2(u, v));
            }
        }
        for (int iz = 0; iz < cells; iz++)
        {
            for (int ix = 0; ix < cells; ix++)
            {
                int a = iz * side + ix;
                // Seen from above (+Y): a, a + side, a + side + 1 runs clockwise.
                b.Triangle(a, a + side, a + side + 1);
                b.Triangle(a, a + side + 1, a + 1);
            }
        }
        return b.Build(name, color);
    }

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="rings"/> bands of latitude and <paramref name="segments"/> of longitude.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int segments = 24, Color? color = null, string name = "Sphere")
    {
        rings = Math.Clamp(rings, 2, 200);
        segments = Math.Clamp(segments, 3, 200);
        int row = segments + 1;
        var b = new Builder((rings + 1) * row, rings * segments * 6);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vec3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, n, new Vec2(j / (float)segments, 1f - i / (float)rings));
            }
        }
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, c = a + row;
                // Rows run from the top down and columns towards +phi, which turns from +X to +Z.
                if (i > 0)
                    b.Triangle(a, a + 1, c);
                if (i < rings - 1)
                    b.Triangle(a + 1, c + 1, c);
            }
        }
        return b.Build(name, color);
    }

    /// <summary>A closed cylinder along local Y, <paramref name="height"/> tall, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null, string name = "Cylinder")
    {
        segments = Math.Clamp(segments, 3, 500);
        int row = segments + 1;
        var b = new Builder(row * 2 + (segments + 1) * 2 + 2, segments * 12);
        float hy = height * 0.5f;
        for (int k = 0; k < 2; k++)
        {
            float y = k == 0 ? -hy : hy;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vec3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.Vertex(new Vec3(n.X * radius, y, n.Z * radius), n, new Vec2(j / (float)segments, k));
            }
        }
        for (int j = 0; j < segments; j++)
        {
            int a = j, c = row + j;
            b.Triangle(a, c, c + 1);
            b.Triangle(a, c + 1, a + 1);
        }
        for (int k = 0; k < 2; k++)
        {
            float y = k == 0 ? -hy : hy;
            var n = k == 0 ? -Vec3.UnitY : Vec3.UnitY;
            int centre = b.Vertex(new Vec3(0f, y, 0f), n, new Vec2(0.5f, 0.5f));
            int first = centre + 1;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                b.Vertex(new Vec3(cx * radius, y, cz * radius), n, new Vec2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int j = 0; j < segments; j++)
            {
                if (k == 0)
                    b.Triangle(centre, first + j, first + j + 1);
                else
                    b.Triangle(centre, first + j + 1, first + j);
            }
        }
        return b.Build(name, color);
    }

    private sealed class Builder
    {
        private readonly List<Vec3> positions;
        private readonly List<Vec3> normals;
        private readonly List<Vec2> uvs;
        private readonly List<int> indices;

        public Builder(int vertices, int triangleIndices)
        {
            positions = new List<Vec3>(vertices);
            normals = new List<Vec3>(vertices);
            uvs = new List<Vec2>(vertices);
            indices = new List<int>(triangleIndices);
        }

        public int Vertex(Vec3 position, Vec3 normal, Vec2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>A face through <paramref name="centre"/> facing <paramref name="normal"/>, <paramref name="up"/> being its up as seen from the front.</summary>
        public void Quad(Vec3 centre, Vec3 normal, Vec3 up, float halfUp, float halfRight)
        {
            // A viewer in front of the face looks along -normal; their right is up x forward.
            var right = Vec3.Cross(normal, up) * halfRight;
            var v = up * halfUp;
            int p0 = Vertex(centre - right - v, normal, new Vec2(0, 0));
            int p1 = Vertex(centre - right + v, normal, new Vec2(0, 1));
            int p2 = Vertex(centre + right + v, normal, new Vec2(1, 1));
            int p3 = Vertex(centre + right - v, normal, new Vec2(1, 0));
            Triangle(p0, p1, p2);
            Triangle(p0, p2, p3);
        }

        public Mesh Build(string name, Color? color)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
            mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
            mesh.SetUv(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
            mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
            if (color is { } c)
                mesh.EditColors().Fill(c);
            return mesh;
        }
    }
}
