namespace Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
/// <param name="Point">World position where the ray met the collider's surface.</param>
/// <param name="Normal">Unit surface normal at the hit, in world space.</param>
/// <param name="Distance">Distance from the ray's origin to <paramref name="Point"/>, in world units.</param>
/// <param name="Collider">The collider hit.</param>
/// <param name="TriangleIndex">For a mesh collider, the index of the triangle hit among the collider's triangles; otherwise −1.</param>
public readonly record struct RaycastHit(Vec3 Point, Vec3 Normal, float Distance, Collider Collider, int TriangleIndex)
{
    /// <summary>The body the collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.Body;

    /// <summary>The collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
