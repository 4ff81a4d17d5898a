using Engine;

namespace Splines;

/// <summary>The state of a spline at one percent: world position, a frame (forward along the path, up from it), size and colour.</summary>
public struct SplineSample
{
    public Vec3 position;
    public Vec3 forward;
    public Vec3 up;
    public float size;
    public Color color;

    /// <summary>Where on the spline the sample was taken, in [0, 1].</summary>
    public double percent;

    /// <summary>Rotation whose forward is <see cref="forward"/> and whose up is <see cref="up"/>.</summary>
    public readonly Quat Rotation => Rotations.LookRotation(forward, up);

    /// <summary>Unit vector to the right of the path.</summary>
    public readonly Vec3 Right => Vec3.Normalize(Vec3.Cross(up, forward));
}
