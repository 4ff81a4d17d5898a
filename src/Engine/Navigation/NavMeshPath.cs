namespace Engine.Navigation;

/// <summary>
/// A planned path: the corridor of mesh polygons it crosses and its corners, the taut line from start to end through
/// that corridor. Reusable: planning into the same path again allocates nothing once its arrays are big enough.
/// </summary>
public sealed class NavMeshPath
{
    internal int[] polygons = new int[16];
    internal int[] portals = new int[16];
    internal int polygonCount;
    internal Vec3[] corners = new Vec3[18];
    internal int cornerCount;

    /// <summary>How far the path gets; <see cref="NavMeshPathStatus.Invalid"/> until planned.</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>The mesh the path was planned on, or null when none.</summary>
    public NavMesh? Mesh { get; internal set; }

    /// <summary>Number of corners, start and end included (0 for an invalid path).</summary>
    public int CornerCount => cornerCount;

    /// <summary>The corners in world space, start first; valid until the path is planned again or cleared.</summary>
    public ReadOnlySpan<Vec3> Corners => corners.AsSpan(0, cornerCount);

    /// <summary>Number of mesh polygons in the corridor, the start's and the end's included.</summary>
    public int PolygonCount => polygonCount;

    /// <summary>Length of the corner line in world units (0 for an invalid path).</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < cornerCount; i++)
                length += Vec3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    /// <summary>Forgets the path: no corners, status <see cref="NavMeshPathStatus.Invalid"/>.</summary>
    public void Clear()
    {
        polygonCount = 0;
        cornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
        Mesh = null;
    }

    /// <summary>Grows the arrays to hold a corridor of <paramref name="polygonsNeeded"/> polygons and its corners.</summary>
    internal void EnsureCapacity(int polygonsNeeded)
    {
        if (polygons.Length < polygonsNeeded)
        {
            int size = Math.Max(polygonsNeeded, polygons.Length * 2);
            Array.Resize(ref polygons, size);
            Array.Resize(ref portals, size);
        }
        if (corners.Length < polygonsNeeded + 2)
            Array.Resize(ref corners, Math.Max(polygonsNeeded + 2, corners.Length * 2));
    }
}
