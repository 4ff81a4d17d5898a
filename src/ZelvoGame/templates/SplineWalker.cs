namespace ZelvoGame.Templates;

/// <summary>A place on a <see cref="BezierSpline"/>, kept by value and moved with the spline's walking operations.</summary>
public struct SplineWalker
{
    /// <summary>The curve the walker is on.</summary>
    public int currentCurveIdx;

    /// <summary>Arc length from that curve's start to the walker, in the spline's local units.</summary>
    public float currentDistance;

    /// <summary>World position.</summary>
    public Vec3 currentPos;

    /// <summary>Global curve parameter, (curve index + local parameter) / curve count: 0 at the start, 1 at the end. Not a fraction of the length.</summary>
    public float t;

    public override readonly string ToString() => $"curve {currentCurveIdx} at {currentDistance} (t {t}) {currentPos}";
}
