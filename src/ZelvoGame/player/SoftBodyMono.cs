using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using ZelvoLib;

namespace ZelvoGame;

/// <summary>
/// A self-contained soft mesh: one spring-mounted body per vertex (without colliders), and every frame the mesh
/// follows its bodies. Nothing pushes it; it wobbles from whatever hits its bodies. Moving its object carries the
/// bodies along with it (they are its children), so it does not wobble from being moved.
/// </summary>
public sealed class SoftBodyMono : ZelvoMono
{
    /// <summary>The mesh to deform; its object should be this one, as the vertices are written in this object's space.</summary>
    public MeshFilter? meshFilter;

    /// <summary>One body per mesh vertex, made by <see cref="Setup"/>.</summary>
    public Rigidbody[] rigidbodies = [];

    /// <summary>The vertices when <see cref="Setup"/> ran; while playing, the current ones (this object's local space).</summary>
    public Vec3[] vertexInitLocalPositions = [];

    /// <summary>One spring per body, made by <see cref="Setup"/>.</summary>
    public SpringJoint[] joints = [];

    /// <summary>Linear drag per second of every body made by <see cref="Setup"/>.</summary>
    [AuthoredRange(0f, 1e4f)] public float drag = 0.5f;

    /// <summary>Spring stiffness in newtons per unit of stretch.</summary>
    [AuthoredRange(0f, 1e9f)] public float spring = 100f;

    /// <summary>Spring damping in newton-seconds per unit.</summary>
    [AuthoredRange(0f, 1e9f)] public float damper = 1f;

    /// <summary>Mass of each body in kilograms; must be authored (positive) before <see cref="Setup"/>.</summary>
    [AuthoredRange(0f, 1e6f)] public float mass;

    /// <summary>The object's own mesh instance, taken when the behaviour is created.</summary>
    [NonSerialized] public Mesh? mesh;

    protected override void Awake()
    {
        if (meshFilter is null)
        {
            Log.Error($"SoftBodyMono on '{Name}' has no mesh filter; it deforms nothing.");
            return;
        }
        mesh = meshFilter.Mesh;
        mesh.MarkDynamic();
    }

    protected override void Update()
    {
        VertexSprings.SetSprings(joints, spring, damper);
        if (mesh is null)
            return;
        var toLocal = Transform.WorldToLocalMatrix;
        int n = Math.Min(rigidbodies.Length, vertexInitLocalPositions.Length);
        for (int i = 0; i < n; i++)
        {
            var body = rigidbodies[i];
            if (body is not null && !body.IsDestroyed)
                vertexInitLocalPositions[i] = Vec3.Transform(body.Transform.Position, toLocal);
        }
        if (vertexInitLocalPositions.Length != mesh.VertexCount)
        {
            // A mesh of another vertex count than the bodies were made for would lose its normals and colours.
            return;
        }
        vertexInitLocalPositions.AsSpan().CopyTo(mesh.EditVertices());
        mesh.MarkModified(MeshChannels.Positions);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
    }

    /// <summary>
    /// Authoring command: replaces the bodies. Destroys the old ones, takes this object's rigid body (added if missing,
    /// its kinematic setting left as it is) as the anchor, then for every vertex makes a child "RB i" at the vertex on
    /// the layer "Jiggle" with a body of <see cref="mass"/> and <see cref="drag"/> and a spring to the anchor.
    /// </summary>
    /// <exception cref="InvalidOperationException">The mesh is missing or <see cref="mass"/> is not positive; nothing is changed.</exception>
    public void Setup()
    {
        var shared = meshFilter?.sharedMesh
            ?? throw new InvalidOperationException($"SoftBodyMono on '{Name}': Setup needs a mesh filter with a mesh.");
        if (!(mass > 0f) || !float.IsFinite(mass))
            throw new InvalidOperationException($"SoftBodyMono on '{Name}': mass {mass} must be a positive number of kilograms before Setup.");
        var anchor = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        var settings = new VertexSprings.Settings(Layers.NameToLayer(PhysicsLayers.Jiggle), SphereRadius: 0f, drag, mass, spring, damper);
        VertexSprings.Replace(Transform, meshFilter!.Transform, shared, anchor, settings, ref vertexInitLocalPositions, ref rigidbodies, ref joints);
    }
}
