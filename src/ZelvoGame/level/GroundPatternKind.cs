using Engine.Rendering;

namespace ZelvoGame;

/// <summary>What the marks of a <see cref="GroundPatternMono"/> are.</summary>
public enum GroundPatternKind
{
    /// <summary>Every other row of cells, the full width: a meadow mown in broad stripes.</summary>
    Stripes,

    /// <summary>One small glint in every other cell, a little off its centre: light on calm water.</summary>
    Glints,

    /// <summary>Every other cell, as on a chessboard: a floor of candy tiles.</summary>
    Checker,
}
