namespace Zelvo.Demos;

/// <summary>A car of the spline demo's train: how far along the spline it is (local units of the spline).</summary>
public struct SplineFollowerComp
{
    public float distance;
}
