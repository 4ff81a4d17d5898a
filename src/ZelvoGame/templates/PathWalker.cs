namespace ZelvoGame.Templates;

/// <summary>A place on a polyline path, kept by value and moved by <see cref="PathMath"/>.</summary>
public struct PathWalker
{
    /// <summary>Index of the point at which the walker's segment starts.</summary>
    public int currentIdx;

    /// <summary>Distance travelled from that point along the segment (world units).</summary>
    public float currentDistanceToIdx;

    public Vec3 currentPosition;

    public override readonly string ToString() => $"point {currentIdx} + {currentDistanceToIdx} {currentPosition}";
}
