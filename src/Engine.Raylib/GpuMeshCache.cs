using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Engine.Rendering.Mesh;
using MeshChannels = Engine.Rendering.MeshChannels;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, keyed by mesh. A copy is uploaded on first draw, rewritten in place when the mesh's
/// <see cref="EngineMesh.Version"/> moved on (every frame for a dynamic mesh), rebuilt when its
/// <see cref="EngineMesh.LayoutVersion"/> moved on (vertex or index count changed), and released once the mesh has
/// not been drawn for a while (meshes of destroyed objects, cut pieces gone off screen). A large mesh that is not
/// dynamic (a road) is uploaded in parts of consecutive triangles, each with its own bounds, so that the parts out
/// of view are not drawn: a software renderer pays for every triangle it is given, seen or not.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames without a draw after which a mesh's GPU copy is released.</summary>
    public const int EvictAfterFrames = 600;

    /// <summary>Triangles per part of a large mesh that is not dynamic; smaller ones are uploaded whole.</summary>
    public const int PartTriangles = 3000;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evictScratch = new();
    private readonly HashSet<string> reported = new();
    private readonly EngineContext context;
    private long frame;

    public GpuMeshCache(EngineContext context) => this.context = context;

    public int Count => entries.Count;

    private sealed class Entry
    {
        public GpuMeshPart[] parts = [];
        public int version = -1;
        public int layoutVersion = -1;
        public int positions, normals, colors, uv, triangles;
        public long lastUsed;
        public bool uploaded;
    }

    /// <summary>Starts a frame: meshes drawn from now on count as used in it; stale copies are released now and then.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0)
            return;
        evictScratch.Clear();
        foreach (var pair in entries)
            if (frame - pair.Value.lastUsed > EvictAfterFrames)
                evictScratch.Add(pair.Key);
        foreach (var mesh in evictScratch)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
        }
    }

    /// <summary>
    /// The GPU copy of <paramref name="mesh"/> (one part, or several for a large mesh that is not dynamic), brought up
    /// to date; false when it cannot be drawn (empty, or a dynamic mesh too big for one part).
    /// </summary>
    public bool TryGet(EngineMesh mesh, out ReadOnlySpan<GpuMeshPart> parts)
    {
        parts = default;
        if (mesh.VertexCount == 0 || mesh.IndexCount < 3)
            return false;
        if (mesh.VertexCount > ushort.MaxValue && !Splits(mesh))
        {
            if (reported.Add(mesh.Name))
                context.Log.Write(LogLevel.Error, $"Dynamic mesh '{mesh.Name}' has {mesh.VertexCount} vertices; the window draws at most {ushort.MaxValue} per dynamic mesh, so it is not drawn.");
            return false;
        }
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries.Add(mesh, e);
        }
        e.lastUsed = frame;
        if (e.uploaded && e.layoutVersion != mesh.LayoutVersion)
        {
            Release(e);
        }
        // A mesh in parts is rebuilt when anything in it changed; such meshes change rarely (a road's points moved).
        if (e.uploaded && e.parts.Length > 1 && e.version != mesh.Version)
            Release(e);
        if (!e.uploaded)
            Build(e, mesh);
        else if (e.version != mesh.Version)
            Refresh(e, mesh);
        parts = e.parts;
        return true;
    }

    /// <summary>True for a mesh that is uploaded in parts.</summary>
    private static bool Splits(EngineMesh mesh) =>
        !mesh.IsDynamic && (mesh.IndexCount / 3 > PartTriangles * 3 / 2 || mesh.VertexCount > ushort.MaxValue);

    public void Dispose()
    {
        foreach (var e in entries.Values)
            Release(e);
        entries.Clear();
    }

    private static void Build(Entry e, EngineMesh mesh)
    {
        if (Splits(mesh))
        {
            BuildParts(e, mesh);
        }
        else
        {
            var m = new Mesh(mesh.VertexCount, mesh.IndexCount / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocTexCoords();
            m.AllocIndices();
            FillPositions(m, mesh);
            FillNormals(m, mesh);
            FillColors(m, mesh);
            FillUv(m, mesh);
            FillTriangles(m, mesh);
            UploadMesh(ref m, mesh.IsDynamic);
            e.parts = [new GpuMeshPart(m, mesh.Bounds)];
        }
        e.uploaded = true;
        e.layoutVersion = mesh.LayoutVersion;
        Remember(e, mesh);
    }

    /// <summary>
    /// Uploads <paramref name="mesh"/> as parts of <see cref="PartTriangles"/> consecutive triangles, each with the
    /// vertices it uses. Generated meshes lay their triangles out in order along the shape (a road from start to
    /// end), so consecutive triangles lie close together and each part's bounds are tight. Normals missing from the
    /// mesh are worked out over the whole mesh first, so the parts' seams do not show.
    /// </summary>
    private static void BuildParts(Entry e, EngineMesh mesh)
    {
        int n = mesh.VertexCount;
        var positions = mesh.Vertices;
        var triangles = mesh.Triangles;
        Vec3[]? derived = null;
        if (mesh.Normals.Length != n)
        {
            derived = new Vec3[n];
            EngineMesh.ComputeSmoothNormals(positions, triangles, derived);
        }
        ReadOnlySpan<Vec3> normals = derived ?? mesh.Normals;
        var colors = mesh.Colors;
        var uv = mesh.Uv;
        var local = new int[n];
        Array.Fill(local, -1);
        var used = new List<int>(PartTriangles * 3);
        int triangleCount = triangles.Length / 3;
        var parts = new List<GpuMeshPart>(triangleCount / PartTriangles + 1);
        for (int first = 0; first < triangleCount; first += PartTriangles)
        {
            int count = Math.Min(PartTriangles, triangleCount - first);
            used.Clear();
            var m = new Mesh(0, count);
            m.AllocIndices();
            var indices = new Span<ushort>(m.Indices, count * 3);
            for (int i = 0; i < count * 3; i++)
            {
                int v = triangles[first * 3 + i];
                if (local[v] < 0)
                {
                    local[v] = used.Count;
                    used.Add(v);
                }
                indices[i] = (ushort)local[v];
            }
            m.VertexCount = used.Count;
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocTexCoords();
            var p = new Span<Vec3>(m.Vertices, used.Count);
            var nn = new Span<Vec3>(m.Normals, used.Count);
            var c = new Span<uint>(m.Colors, used.Count);
            var t = new Span<Vec2>(m.TexCoords, used.Count);
            var min = new Vec3(float.MaxValue);
            var max = new Vec3(float.MinValue);
            for (int i = 0; i < used.Count; i++)
            {
                int v = used[i];
                p[i] = positions[v];
                nn[i] = normals[v];
                c[i] = colors.Length == n ? Pack(colors[v]) : 0xFFFFFFFF;
                t[i] = uv.Length == n ? uv[v] : Vec2.Zero;
                min = Vec3.Min(min, positions[v]);
                max = Vec3.Max(max, positions[v]);
                local[v] = -1;
            }
            UploadMesh(ref m, false);
            parts.Add(new GpuMeshPart(m, Bounds.FromMinMax(min, max)));
        }
        e.parts = parts.ToArray();
    }

    /// <summary>Rewrites in place the buffers whose channel changed since the last upload.</summary>
    private static void Refresh(Entry e, EngineMesh mesh)
    {
        var m = e.parts[0].Mesh;
        int n = mesh.VertexCount;
        bool positions = e.positions != mesh.ChannelVersion(MeshChannels.Positions);
        bool triangles = e.triangles != mesh.ChannelVersion(MeshChannels.Triangles);
        // Normals the backend derives follow the shape.
        bool normals = e.normals != mesh.ChannelVersion(MeshChannels.Normals) || (mesh.Normals.Length != n && (positions || triangles));
        if (positions)
        {
            FillPositions(m, mesh);
            UpdateMeshBuffer(m, Mesh.VboIdIndexVertices, m.Vertices, n * sizeof(Vec3), 0);
        }
        if (normals)
        {
            FillNormals(m, mesh);
            UpdateMeshBuffer(m, Mesh.VboIdIndexNormals, m.Normals, n * sizeof(Vec3), 0);
        }
        if (e.colors != mesh.ChannelVersion(MeshChannels.Colors))
        {
            FillColors(m, mesh);
            UpdateMeshBuffer(m, Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
        }
        if (e.uv != mesh.ChannelVersion(MeshChannels.Uv))
        {
            FillUv(m, mesh);
            UpdateMeshBuffer(m, Mesh.VboIdIndexTexCoords, m.TexCoords, n * sizeof(Vec2), 0);
        }
        if (triangles)
        {
            FillTriangles(m, mesh);
            Rlgl.UpdateVertexBufferElements(m.VboId[Mesh.VboIdIndexIndices], m.Indices, mesh.IndexCount * sizeof(ushort), 0);
        }
        Remember(e, mesh);
    }

    private static void Remember(Entry e, EngineMesh mesh)
    {
        e.version = mesh.Version;
        e.positions = mesh.ChannelVersion(MeshChannels.Positions);
        e.normals = mesh.ChannelVersion(MeshChannels.Normals);
        e.colors = mesh.ChannelVersion(MeshChannels.Colors);
        e.uv = mesh.ChannelVersion(MeshChannels.Uv);
        e.triangles = mesh.ChannelVersion(MeshChannels.Triangles);
    }

    private static void FillPositions(Mesh m, EngineMesh mesh) => mesh.Vertices.CopyTo(new Span<Vec3>(m.Vertices, mesh.VertexCount));

    private static void FillNormals(Mesh m, EngineMesh mesh)
    {
        var normals = new Span<Vec3>(m.Normals, mesh.VertexCount);
        if (mesh.Normals.Length == mesh.VertexCount)
            mesh.Normals.CopyTo(normals);
        else
            EngineMesh.ComputeSmoothNormals(mesh.Vertices, mesh.Triangles, normals);
    }

    private static void FillColors(Mesh m, EngineMesh mesh)
    {
        int n = mesh.VertexCount;
        // Packed RGBA bytes, red first in memory.
        var colors = new Span<uint>(m.Colors, n);
        var source = mesh.Colors;
        if (source.Length != n)
        {
            colors.Fill(0xFFFFFFFF);
            return;
        }
        for (int i = 0; i < n; i++)
            colors[i] = Pack(source[i]);
    }

    /// <summary>Packed RGBA bytes, red first in memory.</summary>
    private static uint Pack(Color c) =>
        RaylibConvert.Byte(c.r) | (uint)RaylibConvert.Byte(c.g) << 8 | (uint)RaylibConvert.Byte(c.b) << 16 | (uint)RaylibConvert.Byte(c.a) << 24;

    private static void FillUv(Mesh m, EngineMesh mesh)
    {
        var uv = new Span<Vec2>(m.TexCoords, mesh.VertexCount);
        if (mesh.Uv.Length == mesh.VertexCount)
            mesh.Uv.CopyTo(uv);
        else
            uv.Clear();
    }

    private static void FillTriangles(Mesh m, EngineMesh mesh)
    {
        var indices = new Span<ushort>(m.Indices, mesh.IndexCount);
        var triangles = mesh.Triangles;
        for (int i = 0; i < triangles.Length; i++)
            indices[i] = (ushort)triangles[i];
    }

    private static void Release(Entry e)
    {
        if (!e.uploaded)
            return;
        foreach (var part in e.parts)
            UnloadMesh(part.Mesh);
        e.parts = [];
        e.uploaded = false;
        e.version = -1;
        e.layoutVersion = -1;
    }
}
