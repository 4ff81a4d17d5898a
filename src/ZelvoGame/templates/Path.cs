using ZelvoLib;

namespace ZelvoGame.Templates;

/// <summary>
/// An authored polyline: <see cref="localPositions"/> in the object's local space and their world-space copy
/// <see cref="worldPositions"/>, which every query uses. The world copy is kept in step by the author
/// (<see cref="UpdateWorldPositions"/>); it does not follow the object when the object moves at run time.
/// </summary>
/// <remarks>The name is shared with <c>System.IO.Path</c>, which every file imports: outside this namespace, write <c>ZelvoGame.Templates.Path</c> or an alias.</remarks>
public sealed class Path : ZelvoMono
{
    /// <summary>Authoring option of the editor; nothing at run time reads it.</summary>
    public bool snap;

    public List<Vec3> localPositions = [new(1f, 0f, 0f), new(2f, 0f, 0f)];

    public List<Vec3> worldPositions = [new(1f, 0f, 0f), new(2f, 0f, 0f)];

    public PathWalker GetStartWalker() => PathMath.GetStartWalker(worldPositions);

    public PathWalker GetEndWalker() => PathMath.GetEndWalker(worldPositions);

    public void Walk(ref PathWalker walker, float movement) => PathMath.Walk(worldPositions, ref walker, movement);

    public void WalkBack(ref PathWalker walker, float movement) => PathMath.WalkBack(worldPositions, ref walker, movement);

    public PathWalker GetClosestPointOnPath(Vec3 pos) => PathMath.GetClosestPointOnPath(worldPositions, pos);

    /// <summary>Back to the two points (1, 0, 0) and (2, 0, 0) of local space, with their world copy.</summary>
    public void Reset()
    {
        localPositions = [new(1f, 0f, 0f), new(2f, 0f, 0f)];
        UpdateWorldPositions();
    }

    /// <summary>Authoring command: recomputes <see cref="worldPositions"/> from <see cref="localPositions"/> with the object's current transform.</summary>
    public void UpdateWorldPositions()
    {
        worldPositions.Clear();
        foreach (var p in localPositions)
            worldPositions.Add(Transform.TransformPoint(p));
    }
}
