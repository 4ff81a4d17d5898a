namespace Splines;

/// <summary>Which way <see cref="SplinePath.Travel"/> moves along the spline.</summary>
public enum TravelDirection
{
    Forward,
    Backward,
}
