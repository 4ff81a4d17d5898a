using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using ZelvoEcsIntegration;
using ZelvoLib;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Soft scenery: a mesh backed by one small sphere body per vertex, each hung by a spring on the kinematic body of
/// this object. <see cref="JiggleMeshSystem"/> moves the vertices to their bodies every frame and pushes the bodies
/// away from the passing player. <see cref="Setup"/> (an authoring command) makes the bodies.
/// </summary>
public sealed class JiggleMeshSerialized : SerializedComponent
{
    /// <summary>Radius of each body's sphere collider, in world units.</summary>
    public const float SphereRadius = 0.05f;

    /// <summary>Name of the layer the bodies are made on; see <see cref="JiggleMeshSystem"/> for how that layer collides.</summary>
    public const string BodyLayer = PhysicsLayers.Jiggle;

    /// <summary>The mesh to deform.</summary>
    public MeshFilter? meshFilter;

    /// <summary>One body per mesh vertex, made by <see cref="Setup"/>.</summary>
    public Rigidbody[] rigidbodies = [];

    /// <summary>The mesh's vertices when <see cref="Setup"/> ran (local space of <see cref="meshFilter"/>).</summary>
    [AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] public Vec3[] vertexInitLocalPositions = [];

    /// <summary>One spring per body, made by <see cref="Setup"/>.</summary>
    public SpringJoint[] joints = [];

    /// <summary>Spring stiffness in newtons per unit of stretch.</summary>
    [AuthoredRange(0f, 1e9f)] public float spring = 1000f;

    /// <summary>Spring damping in newton-seconds per unit.</summary>
    [AuthoredRange(0f, 1e9f)] public float damper = 1f;

    /// <summary>Linear drag per second of every body.</summary>
    [AuthoredRange(0f, 1e4f)] public float drag = 0.25f;

    public override void AddComponent(Entity entity, World world)
    {
        if (meshFilter is null)
        {
            Log.Error($"JiggleMeshSerialized on '{Name}' has no mesh filter; the soft mesh is left out.");
            return;
        }
        var mesh = meshFilter.Mesh;
        mesh.MarkDynamic();
        ref var comp = ref entity.AddComponent<JiggleMeshComp>();
        comp.mesh = mesh;
        comp.meshTransform = meshFilter.Transform;
        comp.rigidbodies = rigidbodies;
        comp.vertexInitLocalPositions = vertexInitLocalPositions;
        comp.sharedVertexOf = SharedVertices(mesh.Vertices);
    }

    /// <summary>Keeps edited spring settings and drag acting at once; setting an unchanged value costs nothing.</summary>
    protected override void Update()
    {
        VertexSprings.SetSprings(joints, spring, damper);
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var body = rigidbodies[i];
            if (body is not null && !body.IsDestroyed)
                body.Drag = drag;
        }
    }

    /// <summary>
    /// Authoring command: replaces the bodies. Destroys the old ones, makes this object's rigid body the kinematic
    /// anchor, then for every vertex of the mesh filter's shared mesh makes a child "RB i" at the vertex on the layer
    /// "Jiggle", with a sphere collider of <see cref="SphereRadius"/>, a body of drag <see cref="drag"/> and a spring
    /// of <see cref="spring"/> and <see cref="damper"/> to the anchor at the vertex's place.
    /// </summary>
    /// <exception cref="InvalidOperationException">The mesh filter or its shared mesh is missing; nothing is changed.</exception>
    public void Setup()
    {
        var shared = meshFilter?.sharedMesh
            ?? throw new InvalidOperationException($"JiggleMeshSerialized on '{Name}': Setup needs a mesh filter with a mesh.");
        var anchor = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        var settings = new VertexSprings.Settings(Layers.NameToLayer(BodyLayer), SphereRadius, drag, Mass: 0f, spring, damper);
        VertexSprings.Replace(Transform, meshFilter!.Transform, shared, anchor, settings, ref vertexInitLocalPositions, ref rigidbodies, ref joints);
    }

    /// <summary>For each vertex, the first vertex within a hair of its position (itself when none comes earlier).</summary>
    internal static int[] SharedVertices(ReadOnlySpan<Vec3> vertices)
    {
        var shared = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            shared[i] = i;
            for (int k = 0; k < i; k++)
            {
                if (shared[k] == k && Vec3.DistanceSquared(vertices[i], vertices[k]) < 1e-10f)
                {
                    shared[i] = k;
                    break;
                }
            }
        }
        return shared;
    }
}
