using Engine;

namespace Splines;

/// <summary>A control point of a spline, in the spline object's local space.</summary>
public struct SplinePoint
{
    public Vec3 position;

    /// <summary>Up direction of the path at this point (need not be unit).</summary>
    public Vec3 normal;

    /// <summary>Width factor at this point (road generators scale their cross-section by it).</summary>
    public float size;

    public Color color;

    public SplinePoint(Vec3 position)
    {
        this.position = position;
        normal = Vec3.UnitY;
        size = 1f;
        color = Color.White;
    }
}
