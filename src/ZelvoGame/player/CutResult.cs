using Engine;

namespace ZelvoGame;

/// <summary>What <see cref="DynamicCylinderMono.Cut"/> did.</summary>
public struct CutResult
{
    /// <summary>The scene object made for the removed piece, or null when nothing was cut.</summary>
    public SceneObject? newPiece;

    /// <summary>The length the remaining cylinder is to take (local units); 0 when nothing was cut.</summary>
    public float newLength;
}
