using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Splines;

/// <summary>
/// Sweeps a road's cross-section along a <see cref="SplinePath"/> into meshes on this object: a flat bed between
/// rounded raised edges, outer walls, an underside and, on an open path, end caps. One mesh collides (through a static
/// <see cref="MeshCollider"/> on this object, on the object's layer); a coarser one of the same shape is drawn
/// (through a <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> on this object): one segment fewer in each
/// quarter round of the edges (not below 2), and its cross-sections only where the colour band changes, at least every
/// 4 × <see cref="segmentLength"/>, and wherever leaving one out would move the surface by more than 0.005 units. A
/// software renderer pays for every triangle it is given; on the game's levels the drawn mesh has about a quarter of
/// the collided one's triangles. The bed carries alternating bands of
/// <see cref="roadColor"/> and <see cref="stripeColor"/> across it, so motion along the road shows; texture
/// coordinates run across the section (u, 0 to 1) and along the road (v, one unit per <see cref="uvTileLength"/>).
/// </summary>
/// <remarks>
/// The meshes are rebuilt when the generator wakes, whenever the path's <see cref="SplinePath.Version"/> or point count
/// changes (checked once per frame), when the path sits on another object and either object moves, and on
/// <see cref="Rebuild"/>. Neighbouring triangles share their corners, at exactly the same positions where colours or
/// normals split, so the physics treats the surface as one connected sheet and a body rolling over it does not catch
/// on the edges between triangles.
/// </remarks>
public sealed partial class RoadMeshGenerator : Behaviour
{
    /// <summary>The path swept; null means the <see cref="SplinePath"/> on this object.</summary>
    public SplinePath? spline;

    /// <summary>Width of the flat bed between the edges, in world units (scaled by each point's size).</summary>
    public float width = 3f;

    /// <summary>Height of the inner slope from the bed to the edge top; also the slope's radius (world units).</summary>
    public float edgeHeight = 0.3f;

    /// <summary>Radius of the rounded top of each edge (world units).</summary>
    public float edgeRadius = 0.15f;

    /// <summary>Thickness of the road below the bed (world units).</summary>
    public float depth = 0.4f;

    /// <summary>Segments per quarter round of the edges (1 or more).</summary>
    public int roundSegments = 4;

    /// <summary>Greatest spacing of the cross-sections along the road (world units); curves get no finer than this.</summary>
    public float segmentLength = 0.5f;

    /// <summary>Length of road per repeat of the texture along it (world units).</summary>
    public float uvTileLength = 4f;

    /// <summary>Length of each colour band along the bed (world units); 0 gives a plain bed.</summary>
    public float stripeLength = 1f;

    /// <summary>Colour of the bed and its slopes, and of every other band.</summary>
    public Color roadColor = new(0.98f, 0.55f, 0.74f);

    /// <summary>Colour of the lighter bands between the <see cref="roadColor"/> ones.</summary>
    public Color stripeColor = new(1f, 0.78f, 0.88f);

    /// <summary>Colour of the edge tops, outer walls, underside and caps.</summary>
    public Color edgeColor = new(1f, 0.97f, 0.93f);

    private Mesh? mesh;
    private Mesh? drawnMesh;
    private MeshCollider? meshCollider;
    private SplinePath? builtFrom;
    private int builtVersion = -1;
    private int builtPointCount = -1;
    private int builtSplinePose = -1;
    private int builtOwnPose = -1;

    /// <summary>The path this generator sweeps: <see cref="spline"/>, else the path on this object; null if neither.</summary>
    public SplinePath? Spline => spline ?? GetComponent<SplinePath>();

    /// <summary>The generated mesh that collides; null before the generator first woke.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>The coarser generated mesh that is drawn; null before the generator first woke.</summary>
    public Mesh? DrawnMesh => drawnMesh;

    /// <summary>The collider made from the mesh; null before the generator first woke.</summary>
    public MeshCollider? Collider => meshCollider;

    /// <summary>
    /// The generator whose road <paramref name="collider"/> is, or null when it is not the collider of a generated
    /// road (another collider, even one on a road's object, gives null).
    /// </summary>
    public static RoadMeshGenerator? FromCollider(Collider? collider)
    {
        if (collider is not MeshCollider mc || mc.IsDestroyed)
            return null;
        var generator = mc.GetComponent<RoadMeshGenerator>();
        return generator is not null && ReferenceEquals(generator.meshCollider, mc) ? generator : null;
    }

    /// <summary>The path of the generated road whose collider <paramref name="collider"/> is; null when it is not one.</summary>
    public static SplinePath? SplineOf(Collider? collider) => FromCollider(collider)?.Spline;

    /// <summary>Rebuilds the mesh and its collider now from the path as it is.</summary>
    public void Rebuild()
    {
        EnsureComponents();
        var path = Spline;
        builtFrom = path;
        builtVersion = path?.Version ?? -1;
        builtPointCount = path?.PointCount ?? -1;
        builtSplinePose = path?.Transform.Version ?? -1;
        builtOwnPose = Transform.Version;
        Build(path, mesh!, drawnMesh!);
    }

    protected override void Awake() => Rebuild();

    protected override void Update()
    {
        var path = Spline;
        if (!ReferenceEquals(path, builtFrom) || IsStale(path))
            Rebuild();
    }

    private bool IsStale(SplinePath? path)
    {
        if (path is null)
            return false;
        if (path.Version != builtVersion || path.PointCount != builtPointCount)
            return true;
        // A path on this object moves with the mesh; one elsewhere changes the road when either object moves.
        return !ReferenceEquals(path.SceneObject, SceneObject) && (path.Transform.Version != builtSplinePose || Transform.Version != builtOwnPose);
    }

    private void EnsureComponents()
    {
        mesh ??= new Mesh($"{Name} road");
        drawnMesh ??= new Mesh($"{Name} road (drawn)");
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.sharedMesh = drawnMesh;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial ??= new Material(Color.White) { Name = $"{Name} road" };
        if (meshCollider is null || meshCollider.IsDestroyed)
            meshCollider = GetComponent<MeshCollider>() ?? SceneObject.AddComponent<MeshCollider>();
        meshCollider.SharedMesh = mesh;
    }
}
