namespace Splines;

/// <summary>How the curve passes its control points.</summary>
public enum SplineKind
{
    /// <summary>A smooth curve through every control point.</summary>
    CatmullRom,

    /// <summary>Straight segments between control points.</summary>
    Linear,
}
