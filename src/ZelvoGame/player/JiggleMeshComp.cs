using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>A soft mesh whose vertices follow one spring-mounted body each; driven by <see cref="JiggleMeshSystem"/>.</summary>
public struct JiggleMeshComp
{
    /// <summary>The object's own mesh instance, rewritten every frame.</summary>
    public Mesh mesh;

    /// <summary>Transform of the mesh slot; vertices are written in its local space.</summary>
    public Transform meshTransform;

    /// <summary>One body per mesh vertex, in vertex order.</summary>
    public Rigidbody[] rigidbodies;

    /// <summary>The mesh's vertices when the bodies were made (local space of the mesh slot).</summary>
    public Vec3[] vertexInitLocalPositions;

    /// <summary>
    /// For each vertex, the first vertex at the same rest position (itself when none comes earlier). Seams and poles
    /// repeat a position with separate vertices; their normals are averaged so the soft surface shades without creases.
    /// </summary>
    public int[] sharedVertexOf;
}
