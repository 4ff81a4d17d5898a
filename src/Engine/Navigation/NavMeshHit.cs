namespace Engine.Navigation;

/// <summary>A point found on a navigation mesh.</summary>
/// <param name="Position">The point on the mesh's surface, in world space.</param>
/// <param name="Polygon">Index of the mesh polygon holding the point (0 to <see cref="NavMesh.PolygonCount"/> − 1).</param>
/// <param name="Distance">Distance in world units from the point asked about to <paramref name="Position"/>.</param>
public readonly record struct NavMeshHit(Vec3 Position, int Polygon, float Distance);
