using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, keyed by mesh. A copy is uploaded on first draw, rewritten in place when the mesh's
/// <see cref="EngineMesh.Version"/> moved on (every frame for a dynamic mesh), rebuilt when its
/// <see cref="EngineMesh.LayoutVersion"/> moved on (vertex or index count changed), and released once the mesh has
/// not been drawn for a while (meshes of destroyed objects, cut pieces gone off screen).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames without a draw after which a mesh's GPU copy is released.</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evictScratch = new();
    private readonly HashSet<string> reported = new();
    private readonly EngineContext context;
    private long frame;

    public GpuMeshCache(EngineContext context) => this.context = context;

    public int Count => entries.Count;

    private sealed class Entry
    {
        public Mesh gpu;
        public int version = -1;
        public int layoutVersion = -1;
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

    /// <summary>The GPU copy of <paramref name="mesh"/>, brought up to date; false when it cannot be drawn (empty or too big).</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.IndexCount < 3)
            return false;
        if (mesh.VertexCount > ushort.MaxValue)
        {
            if (reported.Add(mesh.Name))
                context.Log.Write(LogLevel.Error, $"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; the window draws at most {ushort.MaxValue} per mesh, so it is not drawn.");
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
        if (!e.uploaded)
        {
            Build(e, mesh);
        }
        else if (e.version != mesh.Version)
        {
            Fill(ref e.gpu, mesh);
            Update(e.gpu, mesh);
            e.version = mesh.Version;
        }
        gpu = e.gpu;
        return true;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            Release(e);
        entries.Clear();
    }

    private static void Build(Entry e, EngineMesh mesh)
    {
        var m = new Mesh(mesh.VertexCount, mesh.IndexCount / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        Fill(ref m, mesh);
        UploadMesh(ref m, mesh.IsDynamic);
        e.gpu = m;
        e.uploaded = true;
        e.version = mesh.Version;
        e.layoutVersion = mesh.LayoutVersion;
    }

    /// <summary>Copies the engine mesh into the CPU-side arrays of the GPU copy (same counts).</summary>
    private static void Fill(ref Mesh m, EngineMesh mesh)
    {
        int n = mesh.VertexCount;
        var positions = new Span<Vec3>(m.Vertices, n);
        mesh.Vertices.CopyTo(positions);

        var normals = new Span<Vec3>(m.Normals, n);
        if (mesh.Normals.Length == n)
            mesh.Normals.CopyTo(normals);
        else
            EngineMesh.ComputeSmoothNormals(mesh.Vertices, mesh.Triangles, normals);

        // Packed RGBA bytes, red first in memory.
        var colors = new Span<uint>(m.Colors, n);
        var source = mesh.Colors;
        if (source.Length == n)
        {
            for (int i = 0; i < n; i++)
            {
                var c = source[i];
                colors[i] = RaylibConvert.Byte(c.r) | (uint)RaylibConvert.Byte(c.g) << 8 | (uint)RaylibConvert.Byte(c.b) << 16 | (uint)RaylibConvert.Byte(c.a) << 24;
            }
        }
        else
        {
            colors.Fill(0xFFFFFFFF);
        }

        var uv = new Span<Vec2>(m.TexCoords, n);
        if (mesh.Uv.Length == n)
            mesh.Uv.CopyTo(uv);
        else
            uv.Clear();

        var indices = new Span<ushort>(m.Indices, mesh.IndexCount);
        var triangles = mesh.Triangles;
        for (int i = 0; i < triangles.Length; i++)
            indices[i] = (ushort)triangles[i];
    }

    private static void Update(Mesh m, EngineMesh mesh)
    {
        int n = mesh.VertexCount;
        UpdateMeshBuffer(m, Mesh.VboIdIndexVertices, m.Vertices, n * sizeof(Vec3), 0);
        UpdateMeshBuffer(m, Mesh.VboIdIndexNormals, m.Normals, n * sizeof(Vec3), 0);
        UpdateMeshBuffer(m, Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
        UpdateMeshBuffer(m, Mesh.VboIdIndexTexCoords, m.TexCoords, n * sizeof(Vec2), 0);
        Rlgl.UpdateVertexBufferElements(m.VboId[Mesh.VboIdIndexIndices], m.Indices, mesh.IndexCount * sizeof(ushort), 0);
    }

    private static void Release(Entry e)
    {
        if (!e.uploaded)
            return;
        UnloadMesh(e.gpu);
        e.gpu = default;
        e.uploaded = false;
        e.version = -1;
        e.layoutVersion = -1;
    }
}
