using Engine;
using Engine.Content;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// The player's candy cylinder: a procedural tube with flat caps along its local x axis, centred on its origin, with
/// per-vertex colour and inflation. Systems set <see cref="currentLength"/> and call its operations; it never moves
/// itself.
/// </summary>
/// <remarks>
/// Vertex layout, with V = <see cref="vertexPerLoop"/> and N = <see cref="nLoops"/>: body ring k at k·V … k·V + V − 1
/// (k = 0 … N − 1), then the start-cap ring (N·V …), the start-cap centre (N·V + V), the end-cap ring
/// (N·V + V + 1 …) and the end-cap centre, the last of V·(N + 2) + 2 vertices. Every per-vertex array is made once
/// when the behaviour wakes and rewritten in place afterwards; cuts shorten the cylinder by stretching, never by
/// dropping loops.
/// </remarks>
public sealed partial class DynamicCylinderMono : Behaviour
{
    /// <summary>Size of <see cref="ColorBuffer"/>: a cylinder that is to be cut may have at most this many vertices.</summary>
    public const int ColorBufferSize = 5000;

    /// <summary>The colour every vertex starts with unless one is authored (a warm caramel).</summary>
    public const string BaseColorHtml = "#C17A63";

    [ThreadStatic] private static Color[]? colorBuffer;

    /// <summary>The mesh slot the cylinder's mesh goes into (authored).</summary>
    public MeshFilter? meshFilter;

    /// <summary>The renderer that draws it; cut pieces reuse its shared material (authored).</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Vertices in one ring (V); at least 2.</summary>
    public int vertexPerLoop = 50;

    /// <summary>Rings along the body (N); made even when the behaviour wakes; at least 2.</summary>
    public int nLoops = 25;

    /// <summary>
    /// The colour every vertex takes when the mesh is built, before any paint (authored; <see cref="BaseColorHtml"/>
    /// by default). The player's template gives it a candy colour that reads at a glance against the roads.
    /// </summary>
    public Color baseColor = Color.TryParseHex(BaseColorHtml, out var c) ? c : Color.White;

    /// <summary>Rest radius in local units.</summary>
    [AuthoredRange(0f, ContentLimits.MaxSize, MinExclusive = true)] public float radius = 0.05f;

    /// <summary>Authored length in local units; the body's rings were laid out over it.</summary>
    [AuthoredRange(0f, ContentLimits.MaxSize)] public float length = 1f;

    /// <summary>Rest radius plus the mean inflation over all vertices.</summary>
    [NonSerialized] public float currentRadius;

    /// <summary>The length the body takes at the next <see cref="UpdateMesh"/>; set by the cut and painting rules.</summary>
    [NonSerialized] public float currentLength;

    /// <summary>Every vertex position as built (local space).</summary>
    [NonSerialized] public Vec3[] verticesInitial = [];

    /// <summary>Every vertex normal as built; body vertices inflate along it.</summary>
    [NonSerialized] public Vec3[] normalsInitial = [];

    /// <summary>Settled inflation of each vertex, in local units along its initial normal.</summary>
    [NonSerialized] public float[] inflateAmounts = [];

    /// <summary>Inflation of the paint contact in progress; folded into <see cref="inflateAmounts"/> when it ends.</summary>
    [NonSerialized] public float[] inflateBuffer = [];

    /// <summary>Per body loop: 0 when not painted during the current contact, otherwise 1 + the ring index painted last.</summary>
    [NonSerialized] public int[] paintStartedOffset = [];

    /// <summary>The current vertex positions written to the mesh (local space).</summary>
    [NonSerialized] public Vec3[] vertices = [];

    /// <summary>The current vertex colours written to the mesh.</summary>
    [NonSerialized] public Color[] colors = [];

    private Mesh? ownMesh;

    /// <summary>
    /// Scratch copy of the colours used by <see cref="Cut"/>, made once. Kept per thread, as all static state of the
    /// game is, so engine contexts on different threads never share it.
    /// </summary>
    public static Color[] ColorBuffer => colorBuffer ??= new Color[ColorBufferSize];

    /// <summary>The mesh the cylinder writes to: the shared mesh of its slot, or the mesh it built when no slot is authored.</summary>
    public Mesh? SharedMesh => meshFilter is not null ? meshFilter.sharedMesh : ownMesh;

    /// <summary>Total number of vertices for <paramref name="loops"/> body rings of <paramref name="perLoop"/> vertices and two caps.</summary>
    public static int VertexCount(int loops, int perLoop) => perLoop * (loops + 2) + 2;

    protected override void Awake()
    {
        currentRadius = radius;
        currentLength = length;
        nLoops += nLoops % 2;
        if (nLoops < 2)
        {
            Log.Error($"DynamicCylinderMono on '{Name}': nLoops {nLoops} is below 2; using 2.");
            nLoops = 2;
        }
        if (vertexPerLoop < 2)
        {
            Log.Error($"DynamicCylinderMono on '{Name}': vertexPerLoop {vertexPerLoop} is below 2; using 2.");
            vertexPerLoop = 2;
        }
        if (VertexCount(nLoops, vertexPerLoop) > ColorBufferSize)
            Log.Error($"DynamicCylinderMono on '{Name}': {VertexCount(nLoops, vertexPerLoop)} vertices are more than the {ColorBufferSize} a cut can handle; it will not be cut.");
        if (meshFilter is null)
            Log.Error($"DynamicCylinderMono on '{Name}': meshFilter is not set; the cylinder is not drawn.");
        CreateMesh();
    }

    /// <summary>
    /// A child object named "Duplicate" with its own copy of the cylinder's mesh and the same shared material, at the
    /// cylinder's origin. The copy is not refreshed by <see cref="UpdateMesh"/>.
    /// </summary>
    public SceneObject Duplicate()
    {
        var copy = new SceneObject("Duplicate");
        var filter = copy.AddComponent<MeshFilter>();
        var renderer = copy.AddComponent<MeshRenderer>();
        var mesh = SharedMesh;
        filter.sharedMesh = mesh?.Clone(mesh.Name + " (duplicate)");
        renderer.sharedMaterial = meshRenderer?.sharedMaterial;
        copy.Transform.SetParent(Transform, worldPositionStays: false);
        copy.Transform.SetLocalPositionAndRotation(Vec3.Zero, Quat.Identity);
        return copy;
    }
}
