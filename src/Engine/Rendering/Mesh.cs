namespace Engine.Rendering;

/// <summary>
/// Triangle mesh: vertex positions, normals, colours and texture coordinates, and a list of triangles (three
/// vertex indices each). Triangles are wound clockwise seen from their front, so (B−A)×(C−A) points out of the
/// front face. Setters copy into buffers the mesh keeps, growing them only when a larger mesh is set, so a mesh
/// rewritten every frame allocates nothing in steady state. The window backend draws at most 65,535 vertices per mesh.
/// </summary>
public sealed class Mesh : Asset
{
    private Vec3[] vertices = [];
    private Vec3[] normals = [];
    private Color[] colors = [];
    private Vec2[] uv = [];
    private Vec3[] tangents = [];
    private int[] triangles = [];
    private int vertexCount;
    private int indexCount;
    private bool hasNormals, hasColors, hasUv, hasTangents;
    private int positionsVersion, normalsVersion, colorsVersion, uvVersion, trianglesVersion;

    public Mesh()
    {
    }

    public Mesh(string name) => Name = name;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => vertexCount;

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount => indexCount;

    /// <summary>Vertex positions in the mesh's local space. Valid until the next setter call on this mesh.</summary>
    public ReadOnlySpan<Vec3> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>Vertex normals (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vec3> Normals => hasNormals ? normals.AsSpan(0, vertexCount) : default;

    /// <summary>Vertex colours (empty when the mesh has none; drawn white).</summary>
    public ReadOnlySpan<Color> Colors => hasColors ? colors.AsSpan(0, vertexCount) : default;

    /// <summary>Texture coordinates (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vec2> Uv => hasUv ? uv.AsSpan(0, vertexCount) : default;

    /// <summary>Tangents from <see cref="RecalculateTangents"/> (empty until then).</summary>
    public ReadOnlySpan<Vec3> Tangents => hasTangents ? tangents.AsSpan(0, vertexCount) : default;

    /// <summary>Triangle indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, indexCount);

    /// <summary>Box around the vertices in local space, as of the last <see cref="RecalculateBounds"/> (or setter of vertices).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>A dynamic mesh is expected to change every frame; the backend keeps its buffers for rewriting in place.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Grows on every change; the backend re-uploads when it differs from what it drew last.</summary>
    public int Version { get; private set; }

    /// <summary>Grows with every change of any mesh on this thread (see <see cref="Version"/>): one comparison tells that none changed.</summary>
    internal static long EditCount => edits;

    [ThreadStatic] private static long edits;

    /// <summary>Grows when the positions or the triangles change (the shape, as a collider sees it).</summary>
    public int ShapeVersion => positionsVersion + trianglesVersion;

    /// <summary>The version of one channel: it grows whenever that channel changes.</summary>
    public int ChannelVersion(MeshChannels channel) => channel switch
    {
        MeshChannels.Positions => positionsVersion,
        MeshChannels.Normals => normalsVersion,
        MeshChannels.Colors => colorsVersion,
        MeshChannels.Uv => uvVersion,
        MeshChannels.Triangles => trianglesVersion,
        _ => throw new ArgumentException($"Ask for one channel, not {channel}.", nameof(channel)),
    };

    /// <summary>Grows when the vertex or index count changes (the backend must rebuild its buffers, not just rewrite them).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Marks the mesh as rewritten every frame.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Sets the positions. A different count than before drops normals, colours and uvs that no longer fit.</summary>
    public void SetVertices(ReadOnlySpan<Vec3> positions)
    {
        if (positions.Length != vertexCount)
        {
            vertexCount = positions.Length;
            Grow(ref vertices, vertexCount);
            hasNormals = hasColors = hasUv = hasTangents = false;
            LayoutVersion++;
        }
        positions.CopyTo(vertices);
        RecalculateBounds();
        Changed(MeshChannels.Positions);
    }

    /// <summary>Sets the normals; must match the vertex count.</summary>
    public void SetNormals(ReadOnlySpan<Vec3> values)
    {
        CheckCount(values.Length, "normals");
        Grow(ref normals, vertexCount);
        values.CopyTo(normals);
        hasNormals = values.Length > 0;
        Changed(MeshChannels.Normals);
    }

    /// <summary>Sets the colours; must match the vertex count.</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        CheckCount(values.Length, "colours");
        Grow(ref colors, vertexCount);
        values.CopyTo(colors);
        hasColors = values.Length > 0;
        Changed(MeshChannels.Colors);
    }

    /// <summary>Sets the texture coordinates; must match the vertex count.</summary>
    public void SetUv(ReadOnlySpan<Vec2> values)
    {
        CheckCount(values.Length, "uvs");
        Grow(ref uv, vertexCount);
        values.CopyTo(uv);
        hasUv = values.Length > 0;
        Changed(MeshChannels.Uv);
    }

    /// <summary>Sets the triangles; the count must be a multiple of 3 and every index must name a vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} triangle indices is not a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertexCount)
                throw new ArgumentException($"Mesh '{Name}': triangle index {indices[i]} at {i} is outside the {vertexCount} vertices.", nameof(indices));
        if (indices.Length != indexCount)
        {
            indexCount = indices.Length;
            Grow(ref triangles, indexCount);
            LayoutVersion++;
        }
        indices.CopyTo(triangles);
        Changed(MeshChannels.Triangles);
    }

    /// <summary>Direct access to the vertex buffer for in-place rewriting; call <see cref="MarkModified"/> afterwards.</summary>
    public Span<Vec3> EditVertices() => vertices.AsSpan(0, vertexCount);

    /// <summary>Direct access to the colour buffer (created white if absent); call <see cref="MarkModified"/> afterwards.</summary>
    public Span<Color> EditColors()
    {
        if (!hasColors)
        {
            Grow(ref colors, vertexCount);
            colors.AsSpan(0, vertexCount).Fill(Color.White);
            hasColors = true;
        }
        return colors.AsSpan(0, vertexCount);
    }

    /// <summary>Direct access to the normal buffer (created if absent); call <see cref="MarkModified"/> afterwards.</summary>
    public Span<Vec3> EditNormals()
    {
        if (!hasNormals)
        {
            Grow(ref normals, vertexCount);
            normals.AsSpan(0, vertexCount).Clear();
            hasNormals = true;
        }
        return normals.AsSpan(0, vertexCount);
    }

    /// <summary>
    /// Announces edits made through the Edit spans; name the <paramref name="channels"/> edited so that only those
    /// are sent to the GPU again. Edited positions also need <see cref="RecalculateBounds"/> (cameras cull by bounds).
    /// </summary>
    public void MarkModified(MeshChannels channels = MeshChannels.All) => Changed(channels);

    /// <summary>Removes all vertices and triangles.</summary>
    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        hasNormals = hasColors = hasUv = hasTangents = false;
        Bounds = default;
        LayoutVersion++;
        Changed(MeshChannels.All);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        Grow(ref normals, vertexCount);
        ComputeSmoothNormals(Vertices, Triangles, normals.AsSpan(0, vertexCount));
        hasNormals = true;
        Changed(MeshChannels.Normals);
    }

    /// <summary>
    /// Writes smooth normals of the triangles <paramref name="triangles"/> over <paramref name="vertices"/> into
    /// <paramref name="normals"/> (one per vertex): the normalised sum of the area-weighted front normals of every
    /// triangle using the vertex; a vertex no triangle uses gets +Y.
    /// </summary>
    public static void ComputeSmoothNormals(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<int> triangles, Span<Vec3> normals)
    {
        var n = normals[..vertices.Length];
        n.Clear();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vec3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vec3.UnitY;
        }
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertexCount; i++)
        {
            min = Vec3.Min(min, vertices[i]);
            max = Vec3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Per-vertex tangents from positions and uvs (along +u); without uvs, any unit vector perpendicular to the normal.</summary>
    public void RecalculateTangents()
    {
        if (!hasNormals)
            RecalculateNormals();
        Grow(ref tangents, vertexCount);
        var tan = tangents.AsSpan(0, vertexCount);
        tan.Clear();
        if (hasUv)
        {
            for (int i = 0; i + 2 < indexCount; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                var e1 = vertices[b] - vertices[a];
                var e2 = vertices[c] - vertices[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f)
                    continue;
                var t = (e1 * d2.Y - e2 * d1.Y) / det;
                tan[a] += t;
                tan[b] += t;
                tan[c] += t;
            }
        }
        for (int i = 0; i < vertexCount; i++)
        {
            var n = normals[i];
            var t = tan[i] - n * Vec3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-12f)
                t = Vec3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX);
            tan[i] = Vec3.Normalize(t);
        }
        hasTangents = true;
        Version++;
        edits++;
    }

    /// <summary>A deep copy with its own buffers.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.SetVertices(Vertices);
        if (hasNormals) m.SetNormals(Normals);
        if (hasColors) m.SetColors(Colors);
        if (hasUv) m.SetUv(Uv);
        m.SetTriangles(Triangles);
        if (IsDynamic) m.MarkDynamic();
        return m;
    }

    private void Changed(MeshChannels channels)
    {
        if ((channels & MeshChannels.Positions) != 0) positionsVersion++;
        if ((channels & MeshChannels.Normals) != 0) normalsVersion++;
        if ((channels & MeshChannels.Colors) != 0) colorsVersion++;
        if ((channels & MeshChannels.Uv) != 0) uvVersion++;
        if ((channels & MeshChannels.Triangles) != 0) trianglesVersion++;
        Version++;
        edits++;
    }

    private void CheckCount(int count, string what)
    {
        if (count != 0 && count != vertexCount)
            throw new ArgumentException($"Mesh '{Name}': {count} {what} for {vertexCount} vertices.");
    }

    private static void Grow<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size)
            Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
    }
}
