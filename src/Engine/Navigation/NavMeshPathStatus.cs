namespace Engine.Navigation;

/// <summary>How far a planned path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the requested point (projected onto the mesh).</summary>
    Complete,

    /// <summary>
    /// The requested point is off the mesh or on ground the start cannot reach; the path ends at the reachable point of
    /// the mesh nearest to it.
    /// </summary>
    Partial,

    /// <summary>No path: the start is not on a navigation mesh. The path has no corners.</summary>
    Invalid,
}
