using Engine.Content;

namespace ZelvoGame.Authoring;

/// <summary>
/// The road: it starts at <see cref="start"/> heading along +z (where the follower camera is authored to look) and
/// runs through its pieces one after another, or, drawn point by point instead, through its <see cref="points"/>.
/// </summary>
public sealed class RoadShape
{
    /// <summary>World position of the road's first point. A level is lost below height 0: keep the road well above it.</summary>
    public Vec3 start = new(0f, 8f, 0f);

    /// <summary>
    /// The road's control points in world space, for a road drawn point by point rather than by its pieces (give one
    /// or the other; with points, <see cref="start"/> is not used). The first two must be level and along +z.
    /// </summary>
    public List<Vec3> points = new();

    /// <summary>Width of the flat bed between the kerbs (world units).</summary>
    public float width = 3f;

    /// <summary>Height of the kerbs' inner slope (world units).</summary>
    public float edgeHeight = 0.12f;

    /// <summary>Radius of the kerbs' rounded top (world units).</summary>
    public float edgeRadius = 0.07f;

    /// <summary>The road's mesh, drawn and colliding, is sampled every this many units along it.</summary>
    public float segmentLength = 1f;

    /// <summary>Facets of each rounded part of the kerbs.</summary>
    public int kerbSegments = 3;

    public List<RoadPiece> pieces = new();
}
