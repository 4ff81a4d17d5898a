using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// What a mesh collider builds from its mesh that does not depend on its shapes: Jitter2's mesh (welded vertices,
/// triangles, normals, neighbours) and, once a static collider asks for it, the triangles' own tree. Neither changes
/// after it is made, so colliders of the same world built from equal input may share one; the shapes on it (and with
/// them their ids, which order the contacts) are made anew by every collider that uses it.
/// </summary>
internal sealed class MeshColliderGeometry(TriangleMesh mesh, JVector[] sourceVertices, int[] sourceIndices)
{
    /// <summary>Jitter2's mesh, in the holder's frame.</summary>
    public TriangleMesh Mesh { get; } = mesh;

    /// <summary>The tree over <see cref="Mesh"/>'s triangles; null until first asked for (see <see cref="MeshColliderBuilder"/>).</summary>
    public StaticMeshTree? Tree { get; set; }

    /// <summary>The vertices the mesh was built from (after the collider's scale), before welding.</summary>
    public JVector[] SourceVertices { get; } = sourceVertices;

    /// <summary>The triangle indices into <see cref="SourceVertices"/> the mesh was built from (degenerate ones already out).</summary>
    public int[] SourceIndices { get; } = sourceIndices;

    /// <summary>Number of triangles of <see cref="Mesh"/>.</summary>
    public int TriangleCount => Mesh.Indices.Length;
}
